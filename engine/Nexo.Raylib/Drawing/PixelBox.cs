namespace Nexo.Raylib.Drawing;

/// <summary>
/// A box of whole pixels, x to the right and y down, from (<see cref="X0"/>, <see cref="Y0"/>)
/// up to but not including (<see cref="X1"/>, <see cref="Y1"/>). Empty when it has no area.
/// </summary>
internal readonly record struct PixelBox(int X0, int Y0, int X1, int Y1)
{
    public static PixelBox Empty => default;

    public int Width => X1 - X0;

    public int Height => Y1 - Y0;

    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

    public long Area => IsEmpty ? 0 : (long)Width * Height;

    /// <summary>The whole pixels touched by a box of real coordinates; empty for NaN or an inverted box.</summary>
    public static PixelBox Covering(float minX, float minY, float maxX, float maxY)
    {
        // Written so that NaN fails the test.
        if (!(maxX >= minX && maxY >= minY)) return Empty;
        const float limit = 1 << 24;
        int x0 = (int)MathF.Floor(Math.Clamp(minX, -limit, limit));
        int y0 = (int)MathF.Floor(Math.Clamp(minY, -limit, limit));
        int x1 = (int)MathF.Ceiling(Math.Clamp(maxX, -limit, limit));
        int y1 = (int)MathF.Ceiling(Math.Clamp(maxY, -limit, limit));
        // A box of no width still touches the pixel it lies on.
        return new PixelBox(x0, y0, Math.Max(x1, x0 + 1), Math.Max(y1, y0 + 1));
    }

    public PixelBox Union(PixelBox other)
    {
        if (IsEmpty) return other;
        if (other.IsEmpty) return this;
        return new PixelBox(Math.Min(X0, other.X0), Math.Min(Y0, other.Y0), Math.Max(X1, other.X1), Math.Max(Y1, other.Y1));
    }

    public PixelBox Intersect(PixelBox other)
    {
        var r = new PixelBox(Math.Max(X0, other.X0), Math.Max(Y0, other.Y0), Math.Min(X1, other.X1), Math.Min(Y1, other.Y1));
        return r.IsEmpty ? Empty : r;
    }

    public bool Intersects(PixelBox other) => !IsEmpty && !other.IsEmpty && X0 < other.X1 && other.X0 < X1 && Y0 < other.Y1 && other.Y0 < Y1;

    public bool Contains(PixelBox other) => other.IsEmpty || (!IsEmpty && X0 <= other.X0 && Y0 <= other.Y0 && X1 >= other.X1 && Y1 >= other.Y1);

    public PixelBox Inflate(int by) => Inflate(by, by);

    public PixelBox Inflate(int dx, int dy) => IsEmpty ? Empty : new PixelBox(X0 - dx, Y0 - dy, X1 + dx, Y1 + dy);

    /// <summary>The box in a picture <paramref name="divisor"/> times smaller, rounded outwards.</summary>
    public PixelBox Shrink(int divisor) => IsEmpty ? Empty : new PixelBox(FloorDiv(X0, divisor), FloorDiv(Y0, divisor), CeilDiv(X1, divisor), CeilDiv(Y1, divisor));

    public PixelBox Offset(int dx, int dy) => IsEmpty ? Empty : new PixelBox(X0 + dx, Y0 + dy, X1 + dx, Y1 + dy);

    private static int FloorDiv(int a, int b) => a >= 0 ? a / b : -((-a + b - 1) / b);

    private static int CeilDiv(int a, int b) => -FloorDiv(-a, b);
}
