using DQ.MZ.Scenes.Board;
using Nexo.Rendering;

namespace DQ.MZ.Scenes.Ui;

/// <summary>
/// Paints white, anti-aliased vector shapes into a square coverage mask and turns it into a
/// texture, optionally with a soft halo. Shapes are given as signed distances in a square from
/// −1 to 1 (y up); a pixel's coverage is how far its centre lies inside the edge, so every edge
/// gets one pixel of smoothing at any size.
/// </summary>
public sealed class VectorPainter
{
    private readonly float[] _cover;

    public VectorPainter(int size)
    {
        if (size < 8 || size > 1024) throw new ArgumentOutOfRangeException(nameof(size), size, "A painted picture is 8 to 1024 pixels wide.");
        Size = size;
        _cover = new float[size * size];
    }

    public int Size { get; }

    /// <summary>Unit-square distance of one pixel.</summary>
    public float PixelSize => 2f / Size;

    /// <summary>Coverage of pixel (x, y), rows from the top, 0..1.</summary>
    public float CoverageAt(int x, int y) => _cover[y * Size + x];

    /// <summary>Adds the inside of a shape.</summary>
    public VectorPainter Add(Func<Vec2, float> distance) => Apply(distance, cut: false);

    /// <summary>Clears the inside of a shape from what is painted so far.</summary>
    public VectorPainter Cut(Func<Vec2, float> distance) => Apply(distance, cut: true);

    public VectorPainter Line(Vec2 a, Vec2 b, float width) => Add(p => Segment(p, a, b) - width * 0.5f);

    /// <summary>Strokes the corners in order; <paramref name="closed"/> joins the last to the first.</summary>
    public VectorPainter Polyline(float width, bool closed, params Vec2[] points)
    {
        return Add(p =>
        {
            float d = float.MaxValue;
            int n = closed ? points.Length : points.Length - 1;
            for (int i = 0; i < n; i++) d = MathF.Min(d, Segment(p, points[i], points[(i + 1) % points.Length]));
            return d - width * 0.5f;
        });
    }

    public VectorPainter Polygon(params Vec2[] corners) => Add(p => GlyphShapes.Polygon(p, corners));

    public VectorPainter Disc(Vec2 center, float radius) => Add(p => GlyphShapes.Circle(p - center, radius));

    public VectorPainter Ring(Vec2 center, float radius, float width) => Add(p => GlyphShapes.Ring(p - center, radius, width * 0.5f));

    /// <summary>A rounded rectangle by its centre, half size and corner radius.</summary>
    public VectorPainter RoundedBox(Vec2 center, Vec2 half, float radius) =>
        Add(p => GlyphShapes.Box(p - center, half - new Vec2(radius)) - radius);

    /// <summary>
    /// Strokes the arc of a circle from <paramref name="fromDegrees"/> counter-clockwise over
    /// <paramref name="sweepDegrees"/>, with round ends.
    /// </summary>
    public VectorPainter Arc(Vec2 center, float radius, float fromDegrees, float sweepDegrees, float width) =>
        Add(p => ArcDistance(p - center, radius, fromDegrees, sweepDegrees) - width * 0.5f);

    /// <summary>Mirrors everything painted so far left to right (a back arrow becomes a forward one).</summary>
    public VectorPainter MirrorX()
    {
        for (int y = 0; y < Size; y++) Array.Reverse(_cover, y * Size, Size);
        return this;
    }

    /// <summary>
    /// The mask as a white texture whose alpha is the coverage; with <paramref name="halo"/> above 0
    /// a blurred copy at that strength glows around the shapes.
    /// </summary>
    public Texture ToTexture(string name, float halo = 0f, float haloRadiusPx = 0f)
    {
        float[] alpha = _cover;
        if (halo > 0f && haloRadiusPx >= 1f)
        {
            float[] glow = Blur(_cover, Size, (int)MathF.Round(haloRadiusPx));
            alpha = new float[_cover.Length];
            for (int i = 0; i < alpha.Length; i++) alpha[i] = MathF.Max(_cover[i], MathF.Min(1f, glow[i] * halo));
        }
        var texture = new Texture(Size, Size, name);
        Span<byte> px = texture.EditPixels();
        for (int i = 0; i < alpha.Length; i++)
        {
            px[i * 4] = px[i * 4 + 1] = px[i * 4 + 2] = 255;
            px[i * 4 + 3] = (byte)MathF.Round(Math.Clamp(alpha[i], 0f, 1f) * 255f);
        }
        texture.MarkChanged();
        return texture;
    }

    /// <summary>Distance from <paramref name="p"/> to the segment a–b.</summary>
    public static float Segment(Vec2 p, Vec2 a, Vec2 b)
    {
        Vec2 ab = b - a, ap = p - a;
        float len = Vec2.Dot(ab, ab);
        float t = len > 0f ? Math.Clamp(Vec2.Dot(ap, ab) / len, 0f, 1f) : 0f;
        return (ap - ab * t).Length();
    }

    /// <summary>Distance to an arc of a circle about the origin (angles in degrees, counter-clockwise from +x).</summary>
    public static float ArcDistance(Vec2 p, float radius, float fromDegrees, float sweepDegrees)
    {
        float a = MathF.Atan2(p.Y, p.X) * 180f / MathF.PI;
        float rel = ((a - fromDegrees) % 360f + 360f) % 360f;
        if (rel <= sweepDegrees) return MathF.Abs(p.Length() - radius);
        Vec2 start = Polar(radius, fromDegrees), end = Polar(radius, fromDegrees + sweepDegrees);
        return MathF.Min((p - start).Length(), (p - end).Length());
    }

    public static Vec2 Polar(float radius, float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        return new Vec2(MathF.Cos(r) * radius, MathF.Sin(r) * radius);
    }

    private VectorPainter Apply(Func<Vec2, float> distance, bool cut)
    {
        float px = PixelSize;
        for (int y = 0; y < Size; y++)
        {
            float v = 1f - (y + 0.5f) * px;
            for (int x = 0; x < Size; x++)
            {
                float u = (x + 0.5f) * px - 1f;
                float c = Math.Clamp(0.5f - distance(new Vec2(u, v)) / px, 0f, 1f);
                if (c <= 0f) continue;
                int i = y * Size + x;
                _cover[i] = cut ? _cover[i] * (1f - c) : MathF.Max(_cover[i], c);
            }
        }
        return this;
    }

    /// <summary>Three box blurs in a row, which is close to a Gaussian.</summary>
    private static float[] Blur(float[] source, int size, int radius)
    {
        float[] a = (float[])source.Clone(), b = new float[a.Length];
        for (int pass = 0; pass < 3; pass++)
        {
            BoxPass(a, b, size, radius, horizontal: true);
            BoxPass(b, a, size, radius, horizontal: false);
        }
        return a;
    }

    private static void BoxPass(float[] from, float[] to, int size, int radius, bool horizontal)
    {
        float k = 1f / (2 * radius + 1);
        for (int line = 0; line < size; line++)
        {
            float sum = 0f;
            for (int i = -radius; i <= radius; i++) sum += Sample(from, size, line, i, horizontal);
            for (int i = 0; i < size; i++)
            {
                to[horizontal ? line * size + i : i * size + line] = sum * k;
                sum += Sample(from, size, line, i + radius + 1, horizontal) - Sample(from, size, line, i - radius, horizontal);
            }
        }
    }

    private static float Sample(float[] from, int size, int line, int i, bool horizontal)
    {
        if (i < 0 || i >= size) return 0f;
        return horizontal ? from[line * size + i] : from[i * size + line];
    }
}
