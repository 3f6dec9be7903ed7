namespace Nexo.Raylib.Drawing;

/// <summary>Cuts a simple polygon (convex or not, either winding) into triangles by ear clipping.</summary>
public static class Triangulator
{
    // The corners still to clip; one list per thread, reused, so drawing a polygon allocates nothing.
    [ThreadStatic]
    private static List<int>? _corners;

    /// <summary>Index triples into <paramref name="points"/>; empty for fewer than three points or a polygon with no area.</summary>
    public static List<int> Triangulate(ReadOnlySpan<Vec2> points)
    {
        var result = new List<int>();
        Triangulate(points, result);
        return result;
    }

    /// <summary>
    /// <see cref="Triangulate(ReadOnlySpan{Vec2})"/> into <paramref name="result"/>, which is cleared first:
    /// a caller that keeps one list draws polygons without allocating.
    /// </summary>
    public static void Triangulate(ReadOnlySpan<Vec2> points, List<int> result)
    {
        result.Clear();
        int n = points.Length;
        if (n < 3) return;
        float area = SignedArea(points);
        if (MathF.Abs(area) < 1e-12f) return;

        var idx = _corners ??= new List<int>(64);
        idx.Clear();
        for (int i = 0; i < n; i++) idx.Add(area > 0f ? i : n - 1 - i);

        int guard = n * n;
        while (idx.Count > 3 && guard-- > 0)
        {
            bool clipped = false;
            for (int i = 0; i < idx.Count; i++)
            {
                int ia = idx[(i + idx.Count - 1) % idx.Count], ib = idx[i], ic = idx[(i + 1) % idx.Count];
                Vec2 a = points[ia], b = points[ib], c = points[ic];
                if (Cross(b - a, c - b) <= 0f) continue;   // reflex corner, not an ear
                bool inside = false;
                for (int k = 0; k < idx.Count; k++)
                {
                    int j = idx[k];
                    if (j == ia || j == ib || j == ic) continue;
                    if (InTriangle(points[j], a, b, c)) { inside = true; break; }
                }
                if (inside) continue;
                result.Add(ia);
                result.Add(ib);
                result.Add(ic);
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            // A self-touching outline has no ear left; a fan keeps it drawn rather than lost.
            if (!clipped) break;
        }
        for (int i = 1; i + 1 < idx.Count; i++)
        {
            result.Add(idx[0]);
            result.Add(idx[i]);
            result.Add(idx[i + 1]);
        }
    }

    public static float SignedArea(ReadOnlySpan<Vec2> points)
    {
        float s = 0f;
        for (int i = 0; i < points.Length; i++)
        {
            Vec2 p = points[i], q = points[(i + 1) % points.Length];
            s += p.X * q.Y - q.X * p.Y;
        }
        return s * 0.5f;
    }

    private static float Cross(Vec2 u, Vec2 v) => u.X * v.Y - u.Y * v.X;

    private static bool InTriangle(Vec2 p, Vec2 a, Vec2 b, Vec2 c) =>
        Cross(b - a, p - a) >= 0f && Cross(c - b, p - b) >= 0f && Cross(a - c, p - c) >= 0f;
}
