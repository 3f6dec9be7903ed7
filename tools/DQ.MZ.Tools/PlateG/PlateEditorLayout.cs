using DQ.MZ.Scenes.Ui;

namespace DQ.MZ.PlateG;

/// <summary>Where the plate editor's controls sit on the 1080 × 1920 reference canvas.</summary>
public static class PlateEditorLayout
{
    public static readonly RefRect Grid = new(90f, 140f, 900f, 900f);
    public static readonly RefRect GridLabel = new(90f, 1060f, 400f, 80f);
    public static readonly RefRect GridSmaller = new(520f, 1060f, 120f, 80f);
    public static readonly RefRect GridLarger = new(660f, 1060f, 120f, 80f);
    public static readonly RefRect HeadingField = new(620f, 1360f, 170f, 84f);
    public static readonly RefRect TurnLeft = new(90f, 1360f, 160f, 84f);
    public static readonly RefRect TurnRight = new(260f, 1360f, 160f, 84f);
    public static readonly RefRect HeadingLabel = new(440f, 1360f, 170f, 84f);
    public static readonly RefRect Reflect = new(810f, 1360f, 180f, 84f);
    public static readonly RefRect Apply = new(90f, 1460f, 260f, 100f);
    public static readonly RefRect RotateLeft = new(370f, 1460f, 150f, 100f);
    public static readonly RefRect RotateRight = new(530f, 1460f, 150f, 100f);
    public static readonly RefRect Delete = new(690f, 1460f, 140f, 100f);
    public static readonly RefRect RemoveAll = new(840f, 1460f, 150f, 100f);
    public static readonly RefRect Preview = new(90f, 1580f, 900f, 60f);
    public static readonly RefRect Keys = new(90f, 1660f, 900f, 160f);

    /// <summary>Type option <paramref name="i"/> (Board, Launcher, Goal, Obstacle, Changer).</summary>
    public static RefRect Type(int i) => new(90f + i * 182f, 1160f, 172f, 84f);

    /// <summary>Colour option <paramref name="i"/> (seven, the last only for obstacles).</summary>
    public static RefRect Color(int i) => new(90f + i * 130f, 1260f, 120f, 84f);

    /// <summary>Grid cell (x, y) of an n grid; row 0 is at the bottom.</summary>
    public static RefRect Cell(int n, int x, int y)
    {
        float s = Grid.W / n;
        return new RefRect(Grid.X + x * s, Grid.Y + (n - 1 - y) * s, s, s);
    }
}
