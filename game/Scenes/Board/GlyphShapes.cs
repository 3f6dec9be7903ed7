namespace DQ.MZ.Scenes.Board;

/// <summary>
/// Signed distances (negative inside) of the small shapes the board's symbols and glows are
/// painted from, in a square from −1 to 1 with y up.
/// </summary>
public static class GlyphShapes
{
    public static float Circle(Vec2 p, float r) => p.Length() - r;

    public static float Ring(Vec2 p, float r, float halfWidth) => MathF.Abs(p.Length() - r) - halfWidth;

    public static float Box(Vec2 p, Vec2 half)
    {
        Vec2 d = Vec2.Abs(p) - half;
        return Vec2.Max(d, Vec2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f);
    }

    /// <summary>A box turned by <paramref name="radians"/> about the origin.</summary>
    public static float TurnedBox(Vec2 p, Vec2 half, float radians)
    {
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        return Box(new Vec2(c * p.X + s * p.Y, -s * p.X + c * p.Y), half);
    }

    /// <summary>Distance to a simple polygon given by its corners in order.</summary>
    public static float Polygon(Vec2 p, ReadOnlySpan<Vec2> v)
    {
        float d = Vec2.Dot(p - v[0], p - v[0]);
        float sign = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            Vec2 e = v[j] - v[i], w = p - v[i];
            Vec2 b = w - e * Math.Clamp(Vec2.Dot(w, e) / Vec2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, Vec2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) sign = -sign;
        }
        return sign * MathF.Sqrt(d);
    }

    /// <summary>The corners of a regular star: <paramref name="points"/> tips at <paramref name="outer"/>, notches at <paramref name="inner"/>.</summary>
    public static Vec2[] Star(int points, float outer, float inner, float turn = MathF.PI / 2f)
    {
        var v = new Vec2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            float a = turn + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = new Vec2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        return v;
    }

    /// <summary>The corners of a regular polygon with one corner straight up.</summary>
    public static Vec2[] Regular(int corners, float radius, float turn = MathF.PI / 2f)
    {
        var v = new Vec2[corners];
        for (int i = 0; i < corners; i++)
        {
            float a = turn + i * MathF.Tau / corners;
            v[i] = new Vec2(MathF.Cos(a) * radius, MathF.Sin(a) * radius);
        }
        return v;
    }
}
