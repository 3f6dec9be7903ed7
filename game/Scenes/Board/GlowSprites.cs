/*
 * Paints each picture pixel by pixel on its first read, under one shared lock, and keeps it for
 * later reads; the shape lies in the alpha alone, computed from the distance to the centre.
 */
using Nexo.Rendering;

namespace DQ.MZ.Scenes.Board;

/// <summary>Soft white pictures for bursts and halos, tinted by their renderers: a glowing ring and a glowing disc.</summary>
public static class GlowSprites
{
    public const int Size = 128;

    private static Sprite? _ring;
    private static Sprite? _disc;
    private static readonly object Gate = new();

    public static Sprite Ring
    {
        get
        {
            lock (Gate) return _ring ??= Sprite.FromTexture(Paint("Glow Ring", static r => MathF.Exp(-MathF.Pow((r - 0.78f) / 0.09f, 2f))), Size);
        }
    }

    public static Sprite Disc
    {
        get
        {
            // Corner pixels lie beyond r = 1, where a negative base with a fractional power would
            // give NaN, so they are cut to 0 first. At r = 0.5 alpha is about 0.33.
            lock (Gate) return _disc ??= Sprite.FromTexture(Paint("Glow Disc", static r => r >= 1f ? 0f : MathF.Pow(1f - r, 1.6f)), Size);
        }
    }

    private static Texture Paint(string name, Func<float, float> alphaAt)
    {
        var texture = new Texture(Size, Size, name);
        Span<byte> px = texture.EditPixels();
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                // Sampling pixel centres keeps the picture symmetric: x = 0 gives about −0.992, x
                // = 127 gives 0.992.
                float u = (x + 0.5f) / Size * 2f - 1f, v = (y + 0.5f) / Size * 2f - 1f;
                float a = Math.Clamp(alphaAt(MathF.Sqrt(u * u + v * v)), 0f, 1f);
                int i = (y * Size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)MathF.Round(a * 255f);
            }
        }
        texture.MarkChanged();
        return texture;
    }
}
