/*
 * Turns an icon's enum value into a white sprite that screens can tint, either on demand or ahead
 * of time. Paint chooses the shapes for the value, some through a helper, and the resulting mask
 * becomes a texture, then a sprite in a shared cache. Get does this for one icon while holding the
 * lock; StartPaintingAll runs PaintMissing once on the thread pool, which paints outside the lock
 * and takes it only to read and fill the cache. Get works before, during or after that batch, and
 * whichever sprite reaches the cache first is kept.
 */
using DQ.MZ.Scenes.Board;
using Nexo.Rendering;

namespace DQ.MZ.Scenes.Ui;

/// <summary>
/// The icons, drawn as white neon lines with a faint halo so a tint gives them any colour. Each
/// is painted once, the first time it is asked for, and shared from then on.
/// </summary>
/// <remarks>
/// Shapes are laid out in a square from −1 to 1 (y up) and stay inside ±0.8, which leaves room
/// for the halo. Strokes are about a twelfth of the side wide, so an icon still reads at 24 pixels.
/// </remarks>
public static class NeonIcons
{
    /// <summary>Side of every icon picture, in pixels.</summary>
    public const int Size = 128;

    /// <summary>
    /// Stroke width in the 2-unit square: 0.16 / 2 × 128 is about 10 pixels of the picture, and
    /// just under 2 when the icon is shown at 24.
    /// </summary>
    private const float W = 0.16f;

    private static readonly Dictionary<NeonIcon, Sprite> Cache = new();
    /// <summary>
    /// Guards both the cache and _paintingAll; hold it to read or write either.
    /// </summary>
    private static readonly object Gate = new();

    /// <summary>Every icon, in the order of the enumeration.</summary>
    public static IReadOnlyList<NeonIcon> All { get; } = Enum.GetValues<NeonIcon>();

    /// <summary>
    /// Shared by Get and PaintMissing, so an icon looks the same whichever of them painted it.
    /// </summary>
    private const float Halo = 0.8f;
    private const float HaloRadiusPx = 4f;

    public static Sprite Get(NeonIcon icon)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(icon, out Sprite? sprite)) return sprite;
            // Painting under the lock keeps two callers of Get from painting the same icon twice;
            // meanwhile other callers wait, even for icons already cached.
            sprite = Sprite.FromTexture(Paint(icon).ToTexture("Icon " + icon, Halo, HaloRadiusPx));
            Cache[icon] = sprite;
            return sprite;
        }
    }

    /// <summary>
    /// Null until the batch is first asked for. The finished task stays here, so later calls get it
    /// back and paint nothing.
    /// </summary>
    private static Task? _paintingAll;

    /// <summary>
    /// Starts painting every icon side by side on the thread pool, once: a start-up that builds
    /// every screen needs them all at once, and one after another they cost a noticeable part of
    /// it. The game starts this before it opens its window, so the two overlap.
    /// </summary>
    public static Task StartPaintingAll()
    {
        // The lock makes the test and the start one step, so two callers can't start two batches.
        // The batch takes the same lock on a pool thread and simply waits until this one is
        // released.
        lock (Gate) return _paintingAll ??= Task.Run(PaintMissing);
    }

    /// <summary>Every icon painted (waits for <see cref="StartPaintingAll"/>, starting it if need be).</summary>
    public static void PaintAll() => StartPaintingAll().GetAwaiter().GetResult();

    private static void PaintMissing()
    {
        NeonIcon[] missing;
        // ToArray runs the query here, under the lock; left lazy, it would read the cache later,
        // while Get may be writing to it.
        lock (Gate) missing = All.Where(i => !Cache.ContainsKey(i)).ToArray();
        var sprites = new Sprite[missing.Length];
        // Each pass has its own painter and writes only its own slot, so no lock is needed;
        // holding Gate here would block Get for the whole batch.
        Parallel.For(0, missing.Length, i => sprites[i] = Sprite.FromTexture(Paint(missing[i]).ToTexture("Icon " + missing[i], Halo, HaloRadiusPx)));
        lock (Gate)
        {
            // Get may have painted one of these in the meantime. TryAdd keeps that sprite, which
            // is already in use, and drops the batch's copy.
            for (int i = 0; i < missing.Length; i++) Cache.TryAdd(missing[i], sprites[i]);
        }
    }

    /// <summary>The icon's coverage mask, before it becomes a texture.</summary>
    public static VectorPainter Paint(NeonIcon icon)
    {
        var p = new VectorPainter(Size);
        switch (icon)
        {
            case NeonIcon.Close:
                p.Line(new(-0.5f, -0.5f), new(0.5f, 0.5f), W).Line(new(-0.5f, 0.5f), new(0.5f, -0.5f), W);
                break;
            case NeonIcon.Back:
                Arrow(p);
                break;
            case NeonIcon.Forward:
                Arrow(p).MirrorX();
                break;
            case NeonIcon.Settings:
                Gear(p);
                break;
            case NeonIcon.Menu:
                foreach (float y in new[] { 0.42f, 0f, -0.42f }) p.Line(new(-0.55f, y), new(0.55f, y), W);
                break;
            case NeonIcon.Play:
                // Subtracting 0.08 from the distance grows the triangle by that much and rounds
                // its corners. The corners' mean x is about −0.01, so the triangle looks centred
                // although it reaches further right than left.
                p.Add(q => GlyphShapes.Polygon(q, [new(-0.28f, 0.5f), new(0.52f, 0f), new(-0.28f, -0.5f)]) - 0.08f);
                break;
            case NeonIcon.Stop:
                p.RoundedBox(Vec2.Zero, new Vec2(0.48f), 0.12f);
                break;
            case NeonIcon.Pause:
                p.RoundedBox(new(-0.26f, 0f), new(0.13f, 0.52f), 0.06f).RoundedBox(new(0.26f, 0f), new(0.13f, 0.52f), 0.06f);
                break;
            case NeonIcon.Hint:
                Bulb(p);
                break;
            case NeonIcon.Undo:
                Undo(p);
                break;
            case NeonIcon.Redo:
                Undo(p).MirrorX();
                break;
            case NeonIcon.TurnLeft:
                Turn(p);
                break;
            case NeonIcon.TurnRight:
                Turn(p).MirrorX();
                break;
            case NeonIcon.Trash:
                Trash(p);
                break;
            case NeonIcon.Star:
                p.Add(q => GlyphShapes.Polygon(q, GlyphShapes.Star(5, 0.72f, 0.32f)) - 0.03f);
                break;
            case NeonIcon.StarOutline:
                p.Polyline(0.12f, true, GlyphShapes.Star(5, 0.68f, 0.3f));
                break;
            case NeonIcon.Lock:
                // The legs run down to −0.05, below the body's top edge at −0.3 + 0.36 = 0.06, so
                // the shackle joins the body without a gap.
                p.Arc(new(0f, 0.12f), 0.28f, 0f, 180f, W).Line(new(-0.28f, 0.12f), new(-0.28f, -0.05f), W).Line(new(0.28f, 0.12f), new(0.28f, -0.05f), W);
                p.RoundedBox(new(0f, -0.3f), new(0.5f, 0.36f), 0.1f).Cut(q => GlyphShapes.Circle(q - new Vec2(0f, -0.24f), 0.1f))
                    .Cut(q => VectorPainter.Segment(q, new(0f, -0.24f), new(0f, -0.46f)) - 0.045f);
                break;
            case NeonIcon.Music:
                p.Disc(new(-0.36f, -0.46f), 0.18f).Disc(new(0.38f, -0.32f), 0.18f);
                p.Line(new(-0.2f, -0.46f), new(-0.2f, 0.48f), 0.12f).Line(new(0.54f, -0.32f), new(0.54f, 0.62f), 0.12f);
                p.Line(new(-0.2f, 0.46f), new(0.54f, 0.6f), 0.22f);
                break;
            case NeonIcon.Sound:
                Speaker(p).Arc(new(0.02f, 0f), 0.32f, -48f, 96f, 0.12f).Arc(new(0.02f, 0f), 0.6f, -48f, 96f, 0.12f);
                break;
            case NeonIcon.Mute:
                Speaker(p).Line(new(0.28f, 0.24f), new(0.7f, -0.2f), 0.13f).Line(new(0.28f, -0.2f), new(0.7f, 0.24f), 0.13f);
                break;
            case NeonIcon.Language:
                Globe(p);
                break;
            case NeonIcon.Trophy:
                Trophy(p);
                break;
            case NeonIcon.Share:
                p.Line(new(-0.4f, 0f), new(0.4f, 0.45f), 0.11f).Line(new(-0.4f, 0f), new(0.4f, -0.45f), 0.11f);
                p.Disc(new(0.4f, 0.45f), 0.19f).Disc(new(-0.4f, 0f), 0.19f).Disc(new(0.4f, -0.45f), 0.19f);
                break;
            case NeonIcon.Info:
                p.Ring(Vec2.Zero, 0.66f, 0.12f).Disc(new(0f, 0.33f), 0.1f).Line(new(0f, 0.06f), new(0f, -0.36f), W);
                break;
            case NeonIcon.Help:
                // The hook starts at −70° and sweeps 250° to its left end at 180°. The stem begins
                // at the same −70° point, about (0.07, −0.03), so the two strokes meet.
                p.Ring(Vec2.Zero, 0.66f, 0.12f).Arc(new(0f, 0.16f), 0.2f, -70f, 250f, 0.14f)
                    .Line(VectorPainter.Polar(0.2f, -70f) + new Vec2(0f, 0.16f), new(0f, -0.12f), 0.14f).Disc(new(0f, -0.36f), 0.09f);
                break;
            case NeonIcon.Check:
                p.Polyline(0.18f, false, new(-0.52f, 0.02f), new(-0.16f, -0.36f), new(0.56f, 0.42f));
                break;
            case NeonIcon.Home:
                p.Polyline(0.14f, false, new(-0.68f, -0.02f), new(0f, 0.62f), new(0.68f, -0.02f));
                p.Polyline(0.14f, false, new(-0.46f, 0.16f), new(-0.46f, -0.62f), new(0.46f, -0.62f), new(0.46f, 0.16f));
                p.RoundedBox(new(0f, -0.4f), new(0.14f, 0.22f), 0.04f);
                break;
            case NeonIcon.Keyboard:
                // The absolute value turns the filled box into an outline: the edge lies 0.12
                // outside the 0.6 × 0.3 half-size box, and 0.05 on either side makes a 0.1 line.
                p.Add(q => MathF.Abs(GlyphShapes.Box(q, new Vec2(0.6f, 0.3f)) - 0.12f) - 0.05f);
                foreach (float y in new[] { 0.17f, -0.04f })
                {
                    foreach (float x in new[] { -0.44f, -0.22f, 0f, 0.22f, 0.44f }) p.RoundedBox(new(x, y), new(0.07f, 0.065f), 0.02f);
                }
                p.RoundedBox(new(0f, -0.25f), new(0.3f, 0.06f), 0.03f);
                break;
            default:
                // PaintAll covers every enum value, so a new icon needs a case above: without one
                // the batch throws before it stores any of its sprites.
                throw new ArgumentOutOfRangeException(nameof(icon), icon, "There is no picture for this icon.");
        }
        return p;
    }

    private static VectorPainter Arrow(VectorPainter p) =>
        p.Line(new(-0.5f, 0f), new(0.55f, 0f), W).Polyline(W, false, new(-0.08f, 0.44f), new(-0.52f, 0f), new(-0.08f, -0.44f));

    private static void Gear(VectorPainter p)
    {
        p.Disc(Vec2.Zero, 0.46f);
        for (int i = 0; i < 8; i++)
        {
            // Declared inside the loop so each tooth's function captures its own angle. Polar
            // takes degrees, TurnedBox radians.
            float a = i * 45f;
            p.Add(q => GlyphShapes.TurnedBox(q - VectorPainter.Polar(0.52f, a), new Vec2(0.14f, 0.1f), a * MathF.PI / 180f) - 0.03f);
        }
        // The hole is cut last, after the disc and teeth are in place.
        p.Cut(q => GlyphShapes.Circle(q, 0.19f));
    }

    private static void Bulb(VectorPainter p)
    {
        var c = new Vec2(0f, 0.2f);
        const float r = 0.42f;
        // The arc's two ends: it starts at −55° and sweeps 290° to 235°, leaving 70° open at the
        // bottom. Change these angles together with the arc, or the neck lines come away from the
        // glass.
        Vec2 right = c + VectorPainter.Polar(r, -55f), left = c + VectorPainter.Polar(r, 235f);
        p.Arc(c, r, -55f, 290f, 0.13f);
        p.Line(right, new(0.19f, -0.36f), 0.13f).Line(left, new(-0.19f, -0.36f), 0.13f);
        p.Line(new(-0.2f, -0.4f), new(0.2f, -0.4f), 0.13f).Line(new(-0.12f, -0.62f), new(0.12f, -0.62f), 0.13f);
        // A small glint, so the bulb reads as lit.
        p.Arc(c, 0.22f, 100f, 60f, 0.08f);
    }

    private static VectorPainter Undo(VectorPainter p)
    {
        var c = new Vec2(0.12f, -0.08f);
        // Sweeps from −110° to 90°, ending at the top, (0.12, 0.36), where the next line carries
        // on level to the left into the arrowhead.
        p.Arc(c, 0.44f, -110f, 200f, W);
        p.Line(c + new Vec2(0f, 0.44f), new(-0.32f, 0.36f), W);
        return p.Polyline(W, false, new(-0.08f, 0.62f), new(-0.38f, 0.36f), new(-0.1f, 0.1f));
    }

    private static VectorPainter Turn(VectorPainter p)
    {
        // Open at the upper left, the head at the top pointing on round: a quarter turn to the left.
        const float r = 0.48f, start = 180f, end = 450f;
        // Stops 8° short of the end angle, so the stroke finishes beneath the arrowhead.
        p.Arc(Vec2.Zero, r, start, end - start - 8f, W);
        Vec2 at = VectorPainter.Polar(r, end);
        // The direction of travel at the arc's end. At 450°, the same as 90°, the end is (0, 0.48)
        // and this is (−1, 0), which puts the tip at (−0.26, 0.48).
        Vec2 along = new(-MathF.Sin(end * MathF.PI / 180f), MathF.Cos(end * MathF.PI / 180f));
        Vec2 outward = Vec2.Normalize(at);
        Vec2 tip = at + along * 0.26f;
        return p.Add(q => GlyphShapes.Polygon(q, [tip, at + outward * 0.24f - along * 0.04f, at - outward * 0.24f - along * 0.04f]) - 0.02f);
    }

    private static void Trash(VectorPainter p)
    {
        p.Line(new(-0.56f, 0.42f), new(0.56f, 0.42f), W);
        p.Polyline(0.12f, false, new(-0.18f, 0.44f), new(-0.18f, 0.62f), new(0.18f, 0.62f), new(0.18f, 0.44f));
        p.Polyline(0.13f, false, new(-0.42f, 0.3f), new(-0.34f, -0.64f), new(0.34f, -0.64f), new(0.42f, 0.3f));
        p.Line(new(-0.12f, 0.14f), new(-0.1f, -0.44f), 0.1f).Line(new(0.12f, 0.14f), new(0.1f, -0.44f), 0.1f);
    }

    private static VectorPainter Speaker(VectorPainter p) =>
        p.Add(q => GlyphShapes.Polygon(q, [new(-0.66f, 0.2f), new(-0.36f, 0.2f), new(0.02f, 0.52f), new(0.02f, -0.52f), new(-0.36f, -0.2f), new(-0.66f, -0.2f)]) - 0.03f);

    private static void Globe(VectorPainter p)
    {
        p.Ring(Vec2.Zero, 0.62f, 0.11f);
        // The meridian: an ellipse ring, drawn by squeezing the plane across.
        p.Add(q => MathF.Abs(new Vec2(q.X / 0.28f, q.Y / 0.62f).Length() - 1f) * 0.28f - 0.045f);
        p.Line(new(-0.62f, 0f), new(0.62f, 0f), 0.09f).Line(new(0f, 0.62f), new(0f, -0.62f), 0.09f);
        // At y = ±0.31 the ring's stroke covers x from about 0.47 to 0.6, so lines ending at 0.5
        // finish inside it.
        p.Line(new(-0.5f, 0.31f), new(0.5f, 0.31f), 0.08f).Line(new(-0.5f, -0.31f), new(0.5f, -0.31f), 0.08f);
    }

    private static void Trophy(VectorPainter p)
    {
        p.Add(q => GlyphShapes.Polygon(q, [new(-0.42f, 0.62f), new(0.42f, 0.62f), new(0.34f, 0.1f), new(0.12f, -0.1f), new(-0.12f, -0.1f), new(-0.34f, 0.1f)]) - 0.02f);
        p.Arc(new(-0.42f, 0.34f), 0.2f, 90f, 180f, 0.1f).Arc(new(0.42f, 0.34f), 0.2f, -90f, 180f, 0.1f);
        // The stem spans y from −0.48 to −0.08, overlapping both the cup's bottom at −0.1 and the
        // base's top at −0.47, so no gap shows.
        p.RoundedBox(new(0f, -0.28f), new(0.07f, 0.2f), 0.02f);
        p.RoundedBox(new(0f, -0.56f), new(0.34f, 0.09f), 0.04f);
    }
}
