using DQ.MZ.LevelG;
using DQ.MZ.PlateG;
using Nexo;

namespace DQ.MZ.Tools.Tests;

/// <summary>
/// A stage built only through the editors' own commands (plates composed and saved in the plate
/// editor, picked from the level editor's library, moved, traced and saved) is accepted by stagetool's
/// validate, simulate --answer and solve.
/// </summary>
public class EditorToStageToolTests
{
    private const int Board = 0, Launcher = 1, Goal = 2, Red = 4;

    /// <summary>Composes a one-unit plate on the panel and saves it under <paramref name="name"/>.</summary>
    private static void SavePlate(PGManager pg, string name, int type, Vec2i cell, int leftTurns = 0)
    {
        pg.New();
        pg.Panel.SetType(type);
        pg.Panel.SetColor(Red);
        pg.Panel.SetCell(cell);
        for (int i = 0; i < leftTurns; i++) pg.Panel.Turn(true);
        pg.Apply();
        pg.SaveAs();
        pg.Chooser.Name = name;
        pg.ConfirmChooser();
        Assert.Null(pg.Question);
        Assert.False(pg.IsDirty);
    }

    private static int LibraryIndex(LGManager lg, string name) => lg.Library.ToList().FindIndex(l => l.Name == name);

    /// <summary>Puts the library plate <paramref name="name"/> on the board (first free cell) and moves it to <paramref name="cell"/>.</summary>
    private static void PutFixed(LGManager lg, string name, Vec2i cell)
    {
        lg.SelectList(true, LibraryIndex(lg, name));
        lg.LibraryToBoard();
        Vec2i first = lg.Document.Board[^1].Cell;
        lg.ClickCell(first);
        lg.ClickCell(cell);
        Assert.Equal(cell, lg.Document.Board[^1].Cell);
    }

    [Fact]
    public void A_stage_built_in_the_editors_passes_validate_simulate_with_answers_and_solve()
    {
        using var dir = new TempFolder();
        string plates = Path.Combine(dir.Path, "PlateData");
        string stages = Path.Combine(dir.Path, "Stages");
        Directory.CreateDirectory(plates);
        Directory.CreateDirectory(stages);

        var pg = new PGManager(plates);
        SavePlate(pg, "launcher", Launcher, new Vec2i(0, 1));
        SavePlate(pg, "goal", Goal, new Vec2i(1, 1));
        SavePlate(pg, "mirror", Board, new Vec2i(1, 1), leftTurns: 1);

        var lg = new LGManager(stages, plates);
        Assert.Equal(["goal.json", "launcher.json", "mirror.json"], lg.Library.Select(l => l.Name));
        // The launcher fires along row 4 into the mirror on (2, 1), which turns the ball up into the goal on (2, 2).
        PutFixed(lg, "launcher.json", new Vec2i(0, 1));
        PutFixed(lg, "goal.json", new Vec2i(2, 2));
        lg.SelectList(true, LibraryIndex(lg, "mirror.json"));
        lg.LibraryToPallet();
        lg.SelectList(false, 0);
        lg.PalletToBoard();
        lg.ClickCell(lg.Document.Board[^1].Cell);
        lg.ClickCell(new Vec2i(2, 1));

        lg.ToggleTrace();
        Assert.True(lg.LastTrace!.IsClear, lg.Status);
        lg.SaveAs();
        lg.Chooser.Name = "Level";
        lg.ConfirmChooser();
        string saved = Path.Combine(stages, "Level0.json");
        Assert.Equal(saved, lg.FilePath);

        StageToolChecks.AssertPasses(saved);
    }
}
