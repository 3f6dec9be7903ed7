using Nexo.Rendering;

namespace DQ.MZ.Scenes.Ui;

/// <summary>
/// The letters of the game's name drawn as neon tubes, one white square picture each, for the
/// title: L, U, M, A, Z and E. Each is painted once and shared.
/// </summary>
public static class NeonLetters
{
    public const int Size = 128;

    private const float W = 0.2f;

    private static readonly Dictionary<char, Sprite> Cache = new();
    private static readonly object Gate = new();

    public static bool Has(char letter) => "LUMAZE".Contains(char.ToUpperInvariant(letter), StringComparison.Ordinal);

    /// <summary>The letter's picture, or null for a letter the name does not use.</summary>
    public static Sprite? Get(char letter)
    {
        letter = char.ToUpperInvariant(letter);
        if (!Has(letter)) return null;
        lock (Gate)
        {
            if (Cache.TryGetValue(letter, out Sprite? sprite)) return sprite;
            var p = new VectorPainter(Size);
            switch (letter)
            {
                case 'L':
                    p.Polyline(W, false, new(-0.4f, 0.62f), new(-0.4f, -0.62f), new(0.42f, -0.62f));
                    break;
                case 'U':
                    p.Line(new(-0.42f, 0.62f), new(-0.42f, -0.2f), W).Line(new(0.42f, 0.62f), new(0.42f, -0.2f), W).Arc(new(0f, -0.2f), 0.42f, 180f, 180f, W);
                    break;
                case 'M':
                    p.Polyline(W, false, new(-0.52f, -0.62f), new(-0.52f, 0.62f), new(0f, 0f), new(0.52f, 0.62f), new(0.52f, -0.62f));
                    break;
                case 'A':
                    p.Polyline(W, false, new(-0.48f, -0.62f), new(0f, 0.62f), new(0.48f, -0.62f)).Line(new(-0.26f, -0.14f), new(0.26f, -0.14f), W);
                    break;
                case 'Z':
                    p.Polyline(W, false, new(-0.42f, 0.62f), new(0.42f, 0.62f), new(-0.42f, -0.62f), new(0.42f, -0.62f));
                    break;
                default:
                    p.Polyline(W, false, new(0.42f, 0.62f), new(-0.4f, 0.62f), new(-0.4f, -0.62f), new(0.42f, -0.62f)).Line(new(-0.4f, 0f), new(0.28f, 0f), W);
                    break;
            }
            sprite = Sprite.FromTexture(p.ToTexture("Letter " + letter, halo: 0.9f, haloRadiusPx: 6f));
            Cache[letter] = sprite;
            return sprite;
        }
    }
}
