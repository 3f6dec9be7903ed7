using DQ.MZ.Scenes.Board;
using Nexo.Rendering;

namespace DQ.MZ.Scenes.Ui;

/// <summary>
/// The kit's white pictures, painted once in plain C# and tinted by each image: a rounded fill,
/// a glowing frame, a pill and its frame, a soft shadow and a glowing knob. The sliced ones keep
/// their corners at any size.
/// </summary>
public static class NeonArt
{
    /// <summary>Side of every picture here, in pixels.</summary>
    public const int Size = 128;

    /// <summary>Nine-slice border of <see cref="RoundedFill"/>, <see cref="Frame"/> and <see cref="Shadow"/>, in pixels.</summary>
    public const int SliceBorder = 40;

    /// <summary>Nine-slice border of the pills: half the picture, less the middle line that stretches.</summary>
    public const int PillBorder = 63;

    /// <summary>Canvas units per pixel of the slice borders: corners 20 units round.</summary>
    public const float BorderScale = 0.5f;

    private static readonly object Gate = new();
    private static Sprite? _roundedFill, _frame, _pill, _pillFrame, _shadow, _knob;

    public static Sprite RoundedFill => Cached(ref _roundedFill, () =>
        new VectorPainter(Size).RoundedBox(Vec2.Zero, new Vec2(0.8125f), 0.47f).ToTexture("Neon Rounded Fill"));

    /// <summary>A thin bright line round a rounded rectangle with a halo inside and out; its middle is empty.</summary>
    public static Sprite Frame => Cached(ref _frame, () =>
        new VectorPainter(Size).Add(p => MathF.Abs(RoundedEdge(p, 0.8125f, 0.47f)) - 0.024f).ToTexture("Neon Frame", halo: 1.6f, haloRadiusPx: 4f));

    public static Sprite Pill => Cached(ref _pill, () =>
        new VectorPainter(Size).Disc(Vec2.Zero, 0.82f).ToTexture("Neon Pill"));

    public static Sprite PillFrame => Cached(ref _pillFrame, () =>
        new VectorPainter(Size).Ring(Vec2.Zero, 0.79f, 0.05f).ToTexture("Neon Pill Frame", halo: 1.6f, haloRadiusPx: 4f));

    /// <summary>A dark blur the shape of a panel, laid a little below it.</summary>
    public static Sprite Shadow => Cached(ref _shadow, () =>
        new VectorPainter(Size).RoundedBox(Vec2.Zero, new Vec2(0.55f), 0.3f).ToTexture("Neon Shadow", halo: 1f, haloRadiusPx: 12f));

    public static Sprite Knob => Cached(ref _knob, () =>
        new VectorPainter(Size).Disc(Vec2.Zero, 0.62f).ToTexture("Neon Knob", halo: 1.2f, haloRadiusPx: 8f));

    /// <summary>A soft round glow for backgrounds and highlights.</summary>
    public static Sprite Glow => GlowSprites.Disc;

    private static float RoundedEdge(Vec2 p, float half, float radius) => GlyphShapes.Box(p, new Vec2(half - radius)) - radius;

    private static Sprite Cached(ref Sprite? slot, Func<Texture> paint)
    {
        lock (Gate) return slot ??= Sprite.FromTexture(paint());
    }
}
