namespace Nexo.Raylib;

/// <summary>A rectangle of whole window pixels (origin top left).</summary>
public readonly record struct ViewRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;

    public int Bottom => Y + Height;

    public bool Contains(Vec2 p) => p.X >= X && p.Y >= Y && p.X < Right && p.Y < Bottom;
}
