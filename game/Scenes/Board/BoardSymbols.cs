using DQ.MZ.DataModel;
using Nexo;
using Nexo.Rendering;

namespace DQ.MZ.Scenes.Board;

/// <summary>
/// One symbol per light colour, so a player who cannot tell the hues apart can still read every
/// unit and ball: a star (all-matching), a triangle (red), a disc (yellow), a square (green), a
/// ring (blue), three stripes (purple) and a cross (matches nothing). Each stays recognisable
/// when turned by 45°. Painted in code as white glyphs with a navy rim, so they read on any body.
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

    /// <summary>The signed distance of the glyph of <paramref name="attribute"/> at a point of the −1 … 1 square.</summary>
    public static float Distance(LightAttribute attribute, Vec2 p) => attribute switch
    {
        LightAttribute.Almighty => GlyphShapes.Polygon(p, StarCorners),
        LightAttribute.Red => GlyphShapes.Polygon(p, TriangleCorners),
        LightAttribute.Yellow => GlyphShapes.Circle(p, 0.5f),
        LightAttribute.Green => GlyphShapes.Box(p, new Vec2(0.45f, 0.45f)),
        LightAttribute.Blue => GlyphShapes.Ring(p, 0.46f, 0.13f),
        LightAttribute.Purple => MathF.Min(GlyphShapes.Box(p - new Vec2(0f, 0.42f), new Vec2(0.58f, 0.1f)),
            MathF.Min(GlyphShapes.Box(p, new Vec2(0.58f, 0.1f)), GlyphShapes.Box(p + new Vec2(0f, 0.42f), new Vec2(0.58f, 0.1f)))),
        LightAttribute.Rejector => MathF.Min(GlyphShapes.TurnedBox(p, new Vec2(0.62f, 0.12f), MathF.PI / 4f),
            GlyphShapes.TurnedBox(p, new Vec2(0.62f, 0.12f), -MathF.PI / 4f)),
        _ => GlyphShapes.Circle(p, 0.2f),
    };

    private static readonly Vec2[] StarCorners = GlyphShapes.Star(4, 0.7f, 0.24f);
    private static readonly Vec2[] TriangleCorners = GlyphShapes.Regular(3, 0.62f, MathF.PI / 2f);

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
