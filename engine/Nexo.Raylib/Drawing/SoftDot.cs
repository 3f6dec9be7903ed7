namespace Nexo.Raylib.Drawing;

/// <summary>The default particle picture: a white disc whose alpha falls off smoothly to its rim.</summary>
internal static class SoftDot
{
    public const int Size = 64;

    public static byte[] Pixels()
    {
        var px = new byte[Size * Size * 4];
        float c = (Size - 1) * 0.5f;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float dx = (x - c) / c, dy = (y - c) / c;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // A bright core with a soft falloff reads as light rather than as a flat disc.
                float a = d >= 1f ? 0f : MathF.Pow(1f - d * d, 1.6f);
                int i = (y * Size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)MathF.Round(a * 255f);
            }
        }
        return px;
    }
}
