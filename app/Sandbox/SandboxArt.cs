using DQ.MZ.Scenes.Board;
using Nexo.Rendering;

namespace DQ.MZ.App.Sandbox;

/// <summary>The sandbox's one picture: a white rounded tile with a soft rim, sliced and tinted by each button.</summary>
internal static class SandboxArt
{
    public const int Size = 64;
    public const int SliceBorder = 22;

    private static Sprite? _tile;

    public static Sprite Tile => _tile ??= Sprite.FromTexture(PaintTile());

    private static Texture PaintTile()
    {
        var texture = new Texture(Size, Size, "Sandbox Tile");
        Span<byte> px = texture.EditPixels();
        float half = Size / 2f, radius = 18f;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                var p = new Vec2(x + 0.5f - half, y + 0.5f - half);
                float d = GlyphShapes.Box(p, new Vec2(half - 2f - radius, half - 2f - radius)) - radius;
                float fill = Math.Clamp(0.5f - d, 0f, 1f);
                // A brighter rim inside the edge reads as a lit border once tinted.
                float rim = Math.Clamp(1f - MathF.Abs(d + 2.5f) / 2.5f, 0f, 1f);
                float light = 0.62f + 0.38f * rim;
                int i = (y * Size + x) * 4;
                byte v = (byte)MathF.Round(light * 255f);
                px[i] = px[i + 1] = px[i + 2] = v;
                px[i + 3] = (byte)MathF.Round(fill * 255f);
            }
        }
        texture.MarkChanged();
        return texture;
    }
}
