using DQ.MZ.DataModel;
using Nexo;
using Nexo.Rendering;

namespace DQ.MZ.Scenes.Board;

/// <summary>
/// One symbol per light colour, so a player who cannot tell the hues apart can still read every
/// unit and ball: a star (all-matching), a triangle (red), a disc (yellow), a square (green), a
/// ring (blue), three stripes (purple) and a cross (matches nothing). Each stays recognisable
/// when turned by 45°. Painted in code as white glyphs with a navy rim, so they read on any body.
/// The rim stays inside the square: the widest glyph reaches 0.84 and the rim adds 0.11.
/// </summary>
public static class BoardSymbols
{
    public const int Size = 64;

    private static readonly object Gate = new();
    private static Sprite[]? _sprites;

    /// <summary>
    /// The symbol of a light colour. All symbols are cut from one picture, painted once and shared,
    /// so the board draws every symbol in one go.
    /// </summary>
    public static Sprite SpriteOf(LightAttribute attribute)
    {
        lock (Gate)
        {
            _sprites ??= PaintAtlas();
            int i = Array.IndexOf(BoardPalette.Attributes, attribute);
            return _sprites[i >= 0 ? i : 0];
        }
    }

    /// <summary>
    /// The signed distance of the glyph of <paramref name="attribute"/> at a point of the −1 … 1 square.
    /// Each glyph spans about 0.7 of the square or more each way, leaving room only for its rim: on the
    /// smallest unit cells a symbol is kept just big enough to read, so none of it may be margin.
    /// </summary>
    public static float Distance(LightAttribute attribute, Vec2 p) => attribute switch
    {
        LightAttribute.Almighty => GlyphShapes.Polygon(p, StarCorners),
        LightAttribute.Red => GlyphShapes.Polygon(p + new Vec2(0f, TriangleRadius * 0.25f), TriangleCorners),
        LightAttribute.Yellow => GlyphShapes.Circle(p, 0.72f),
        LightAttribute.Green => GlyphShapes.Box(p, new Vec2(0.7f, 0.7f)),
        LightAttribute.Blue => GlyphShapes.Ring(p, 0.68f, 0.16f),
        LightAttribute.Purple => MathF.Min(GlyphShapes.Box(p - new Vec2(0f, 0.58f), new Vec2(0.8f, 0.14f)),
            MathF.Min(GlyphShapes.Box(p, new Vec2(0.8f, 0.14f)), GlyphShapes.Box(p + new Vec2(0f, 0.58f), new Vec2(0.8f, 0.14f)))),
        LightAttribute.Rejector => MathF.Min(GlyphShapes.TurnedBox(p, new Vec2(0.9f, 0.16f), MathF.PI / 4f),
            GlyphShapes.TurnedBox(p, new Vec2(0.9f, 0.16f), -MathF.PI / 4f)),
        _ => GlyphShapes.Circle(p, 0.3f),
    };

    // Its corners up to 0.95 from the centre, the triangle is moved down a quarter of that so its box is centred.
    private const float TriangleRadius = 0.95f;

    private static readonly Vec2[] StarCorners = GlyphShapes.Star(4, 0.84f, 0.3f);
    private static readonly Vec2[] TriangleCorners = GlyphShapes.Regular(3, TriangleRadius, MathF.PI / 2f);

    /// <summary>
    /// The share of a symbol's side that the narrowest way across its glyph covers (the square of the
    /// green symbol), worked out from the glyphs themselves: a symbol drawn s pixels wide shows a
    /// glyph at least s × this across.
    /// </summary>
    public static float MinGlyphShare => _minGlyphShare.Value;

    private static readonly Lazy<float> _minGlyphShare = new(() => BoardPalette.Attributes.Min(GlyphShare));

    /// <summary>The smaller side of the glyph's bounding box, as a share of the symbol's side (sampled finely).</summary>
    public static float GlyphShare(LightAttribute attribute)
    {
        const int n = 256;
        float minX = 1f, maxX = -1f, minY = 1f, maxY = -1f;
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                var p = new Vec2((x + 0.5f) * 2f / n - 1f, (y + 0.5f) * 2f / n - 1f);
                if (Distance(attribute, p) >= 0f) continue;
                minX = MathF.Min(minX, p.X);
                maxX = MathF.Max(maxX, p.X);
                minY = MathF.Min(minY, p.Y);
                maxY = MathF.Max(maxY, p.Y);
            }
        }
        return maxX < minX ? 0f : MathF.Min(maxX - minX, maxY - minY) * 0.5f;
    }

    private static Sprite[] PaintAtlas()
    {
        LightAttribute[] all = BoardPalette.Attributes;
        var texture = new Texture(Size * all.Length, Size, "Symbols");
        var sprites = new Sprite[all.Length];
        for (int k = 0; k < all.Length; k++)
        {
            Paint(texture, k * Size, all[k]);
            sprites[k] = new Sprite(texture, new PixelRect(k * Size, 0, Size, Size), Size, name: "Symbol " + all[k]);
        }
        texture.MarkChanged();
        return sprites;
    }

    private static void Paint(Texture texture, int left, LightAttribute attribute)
    {
        Span<byte> px = texture.EditPixels();
        int stride = texture.Width;
        float pixel = 2f / Size;
        float rim = 3.5f * pixel;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                // Pixel centre in −1 … 1 with y up (texture rows run down).
                var p = new Vec2((x + 0.5f) * pixel - 1f, 1f - (y + 0.5f) * pixel);
                float d = Distance(attribute, p);
                float glyph = Coverage(d, pixel);
                float outline = Coverage(d - rim, pixel);
                // White glyph over a navy rim: straight alpha, colour mixed by the glyph's share.
                float a = outline;
                float mix = a > 0f ? glyph / a : 0f;
                Rgba navy = BoardPalette.Navy;
                int i = (y * stride + left + x) * 4;
                px[i] = ToByte(navy.r + (1f - navy.r) * mix);
                px[i + 1] = ToByte(navy.g + (1f - navy.g) * mix);
                px[i + 2] = ToByte(navy.b + (1f - navy.b) * mix);
                px[i + 3] = ToByte(a * 0.95f);
            }
        }
    }

    private static float Coverage(float distance, float pixel) => Math.Clamp(0.5f - distance / pixel, 0f, 1f);

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
