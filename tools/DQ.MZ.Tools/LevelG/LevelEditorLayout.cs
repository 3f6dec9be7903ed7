using DQ.MZ.Scenes.Ui;

namespace DQ.MZ.LevelG;

/// <summary>Where the level editor's controls sit on the 1080 × 1920 reference canvas.</summary>
public static class LevelEditorLayout
{
    public static readonly RefRect Board = new(115f, 130f, 850f, 850f);
    public static readonly RefRect SizesLine = new(20f, 990f, 1040f, 56f);
    public static readonly RefRect Sizes = new(20f, 1060f, 1040f, 80f);
    public static readonly RefRect LibraryTitle = new(20f, 1150f, 280f, 100f);
    public static readonly RefRect LibraryReload = new(310f, 1150f, 80f, 100f);
    public static readonly RefRect PalletTitle = new(560f, 1150f, 370f, 100f);
    public static readonly RefRect LibraryToBoard = new(20f, 1700f, 240f, 80f);
    public static readonly RefRect LibraryToPallet = new(280f, 1700f, 240f, 80f);
    public static readonly RefRect PalletToBoard = new(560f, 1700f, 160f, 80f);
    public static readonly RefRect PalletRemove = new(730f, 1700f, 160f, 80f);
    public static readonly RefRect PalletRemoveAll = new(900f, 1700f, 160f, 80f);
    public static readonly RefRect Trace = new(20f, 1790f, 300f, 56f);
    public static readonly RefRect TurnLeft = new(340f, 1790f, 150f, 56f);
    public static readonly RefRect TurnRight = new(500f, 1790f, 150f, 56f);
    public static readonly RefRect Delete = new(660f, 1790f, 150f, 56f);
    public static readonly RefRect ClearBoard = new(820f, 1790f, 240f, 56f);

    /// <summary>Size-row button <paramref name="i"/>: board −/+, plate −/+, hint −/+, shine −/+.</summary>
    public static RefRect SizeButton(int i) => new(20f + i * 130f, 1060f, 120f, 80f);

    /// <summary>Row <paramref name="row"/> of the library (left) or pallet (right) list.</summary>
    public static RefRect ListRow(bool library, int row) => new(library ? 20f : 560f, 1270f + row * 70f, 500f, 64f);

    public static RefRect ListUp(bool library) => new(library ? 400f : 940f, 1150f, 55f, 100f);

    public static RefRect ListDown(bool library) => new(library ? 465f : 1005f, 1150f, 55f, 100f);

    /// <summary>Board cell (x, y) of an n board; row 0 at the bottom.</summary>
    public static RefRect Cell(int n, int x, int y)
    {
        float s = Board.W / n;
        return new RefRect(Board.X + x * s, Board.Y + (n - 1 - y) * s, s, s);
    }
}
