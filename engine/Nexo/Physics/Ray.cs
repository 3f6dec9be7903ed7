namespace Nexo.Physics;

/// <summary>A half-line: an origin and a unit direction.</summary>
public readonly struct Ray
{
    /// <summary>A ray from <paramref name="origin"/>; the direction is normalised (a zero direction stays zero and hits nothing).</summary>
    public Ray(Vec3 origin, Vec3 direction)
    {
        Origin = origin;
        float length = direction.Length();
        Direction = length > 0f && float.IsFinite(length) ? direction / length : Vec3.Zero;
    }

    public Vec3 Origin { get; }

    public Vec3 Direction { get; }

    /// <summary>False for a ray whose direction was zero or not a number.</summary>
    public bool IsValid => Direction != Vec3.Zero && float.IsFinite(Origin.X) && float.IsFinite(Origin.Y) && float.IsFinite(Origin.Z);

    public Vec3 GetPoint(float distance) => Origin + Direction * distance;

    public override string ToString() => "Ray(" + Origin + " → " + Direction + ")";
}
