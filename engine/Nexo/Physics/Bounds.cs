namespace Nexo.Physics;

/// <summary>An axis-aligned box in world space: centre and size.</summary>
[Serializable]
public struct Bounds : IEquatable<Bounds>
{
    private Vec3 _center;
    private Vec3 _extents;

    public Bounds(Vec3 center, Vec3 size)
    {
        _center = center;
        _extents = Vec3.Abs(size) * 0.5f;
    }

    public static Bounds FromMinMax(Vec3 min, Vec3 max)
    {
        Vec3 lo = Vec3.Min(min, max), hi = Vec3.Max(min, max);
        return new Bounds((lo + hi) * 0.5f, hi - lo);
    }

    public Vec3 Center
    {
        readonly get => _center;
        set => _center = value;
    }

    public Vec3 Size
    {
        readonly get => _extents * 2f;
        set => _extents = Vec3.Abs(value) * 0.5f;
    }

    /// <summary>Half the size.</summary>
    public readonly Vec3 Extents => _extents;

    public readonly Vec3 Min => _center - _extents;

    public readonly Vec3 Max => _center + _extents;

    /// <summary>True when the point lies inside or on the surface.</summary>
    public readonly bool Contains(Vec3 point)
    {
        Vec3 lo = Min, hi = Max;
        return point.X >= lo.X && point.X <= hi.X && point.Y >= lo.Y && point.Y <= hi.Y && point.Z >= lo.Z && point.Z <= hi.Z;
    }

    /// <summary>True when the two boxes overlap or touch.</summary>
    public readonly bool Intersects(Bounds other)
    {
        Vec3 aLo = Min, aHi = Max, bLo = other.Min, bHi = other.Max;
        return aLo.X <= bHi.X && aHi.X >= bLo.X && aLo.Y <= bHi.Y && aHi.Y >= bLo.Y && aLo.Z <= bHi.Z && aHi.Z >= bLo.Z;
    }

    /// <summary>Grows the box so it holds <paramref name="point"/>.</summary>
    public void Encapsulate(Vec3 point)
    {
        Bounds grown = FromMinMax(Vec3.Min(Min, point), Vec3.Max(Max, point));
        _center = grown._center;
        _extents = grown._extents;
    }

    /// <summary>
    /// Where the ray enters the box. A ray that starts inside the box does not enter it and
    /// reports no hit; one that starts on its surface and goes in hits at distance 0.
    /// </summary>
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        distance = 0f;
        if (!ray.IsValid) return false;
        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        if (!Slab(ray.Origin.X, ray.Direction.X, Min.X, Max.X, ref enter, ref exit)) return false;
        if (!Slab(ray.Origin.Y, ray.Direction.Y, Min.Y, Max.Y, ref enter, ref exit)) return false;
        if (!Slab(ray.Origin.Z, ray.Direction.Z, Min.Z, Max.Z, ref enter, ref exit)) return false;
        if (enter < 0f || enter > exit) return false;
        distance = enter;
        return true;
    }

    private static bool Slab(float origin, float dir, float lo, float hi, ref float enter, ref float exit)
    {
        if (MathF.Abs(dir) < 1e-12f)
        {
            // Parallel to this pair of faces: inside the slab or never.
            if (origin < lo || origin > hi) return false;
            return true;
        }
        float t1 = (lo - origin) / dir, t2 = (hi - origin) / dir;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > enter) enter = t1;
        if (t2 < exit) exit = t2;
        return enter <= exit;
    }

    public readonly bool Equals(Bounds other) => _center == other._center && _extents == other._extents;

    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);

    public override readonly int GetHashCode() => HashCode.Combine(_center, _extents);

    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);

    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);

    public override readonly string ToString() => "Bounds(center " + _center + ", size " + Size + ")";
}
