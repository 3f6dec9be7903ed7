/*
 * Pairs two ints with component-wise arithmetic that returns new values. Both Equals methods and
 * != defer to ==, so a change to what counts as equal belongs there, with GetHashCode kept in
 * step.
 */
namespace Nexo;

/// <summary>A 2D integer vector; cells, grid indices and sizes.</summary>
[Serializable]
public struct Vec2i : IEquatable<Vec2i>
{
    public int x;
    public int y;

    public Vec2i(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    public static Vec2i Zero => new(0, 0);
    public static Vec2i One => new(1, 1);

    public static Vec2i operator +(Vec2i a, Vec2i b) => new(a.x + b.x, a.y + b.y);

    public static Vec2i operator -(Vec2i a, Vec2i b) => new(a.x - b.x, a.y - b.y);

    public static Vec2i operator -(Vec2i a) => new(-a.x, -a.y);

    public static Vec2i operator *(Vec2i a, int k) => new(a.x * k, a.y * k);

    public static bool operator ==(Vec2i a, Vec2i b) => a.x == b.x && a.y == b.y;

    public static bool operator !=(Vec2i a, Vec2i b) => !(a == b);

    public readonly bool Equals(Vec2i other) => this == other;

    public override readonly bool Equals(object? obj) => obj is Vec2i other && this == other;

    /// <summary>
    /// Equal vectors must hash alike to work as dictionary keys, so this combines the fields that
    /// == compares.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(x, y);

    /// <summary>
    /// Invariant culture keeps the minus sign independent of the machine's locale.
    /// </summary>
    public override readonly string ToString() =>
        "(" + x.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", " + y.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")";
}
