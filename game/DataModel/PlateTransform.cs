using Nexo;

namespace DQ.MZ.DataModel;

/// <summary>Where a plate lies on the board: its plate cell and its turn in degrees (0, 90, 180 or 270).</summary>
public struct PlateTransform : IEquatable<PlateTransform>
{
    public Vec2i Position;

    public float Rotation;

    public PlateTransform(Vec2i position, float rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public readonly bool Equals(PlateTransform other) => Position == other.Position && Rotation.Equals(other.Rotation);

    public override readonly bool Equals(object? obj) => obj is PlateTransform other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Position, Rotation);

    public static bool operator ==(PlateTransform a, PlateTransform b) => a.Equals(b);

    public static bool operator !=(PlateTransform a, PlateTransform b) => !a.Equals(b);
}
