/*
 * Drives whole editor windows on the headless host with clicks and key presses, then checks the
 * PGManager or LGManager behind the window, the files on disk and the nodes that draw the balls. A
 * test declares its temporary folder before the stage, so the stage is disposed first and the
 * folder after it. EditorStage steps the host after a click or a key press; direct calls such as
 * RequestClose or SaveAs are followed by a Step so that the window can catch up before the next
 * click.
 */
using DQ.MZ.DataModel;
using DQ.MZ.Editing;
using DQ.MZ.LevelG;
using DQ.MZ.PlateG;
using DQ.MZ.Scenes.Ui;
using Nexo;

namespace DQ.MZ.Tools.Tests;

/// <summary>The editors' windows on the headless host, used with the pointer and the keys.</summary>
[Collection(EditorStage.Windows)]
public class EditorWindowTests
{
    private static PlateInfo Plate(PlateUnitType type) => EditorStage.OneUnitPlate(type);

    /// <summary>
    /// These are labels, not rectangles: the test's switch turns them into layout rectangles, and
    /// its default arm stands for Type 2. A label added here without an arm of its own would click
    /// Type 2.
    /// </summary>
    public static TheoryData<string> ControlsBelowTheQuestion() => new() { "Remove All", "Grid Larger", "Apply", "New", "Type 2" };

    [Theory]
    [MemberData(nameof(ControlsBelowTheQuestion))]
    public void Controls_beside_the_plate_editors_question_box_do_not_take_the_pointer(string control)
    {
        using var dir = new TempFolder();
        using EditorStage stage = EditorStage.PlateEditor(dir.Path);
        PGManager pg = stage.Plate!;
        // The applied unit gives Remove All something to remove and leaves unsaved changes,
        // without which closing would have nothing to ask about.
        stage.Click(PlateEditorLayout.Apply);
        string before = pg.Serialize(pg.Document);
        int type = pg.Panel.TypeOption;
        pg.RequestClose();
        stage.Host.Step();
        EditorQuestion asked = pg.Question!;

        RefRect target = control switch
        {
            "Remove All" => PlateEditorLayout.RemoveAll,
            "Grid Larger" => PlateEditorLayout.GridLarger,
            "Apply" => PlateEditorLayout.Apply,
            "New" => EditorFrameBuilder.NewRect,
            _ => PlateEditorLayout.Type(2),
        };
        stage.Click(target);

        Assert.Same(asked, pg.Question);
        Assert.Equal(before, pg.Serialize(pg.Document));
        Assert.Equal(type, pg.Panel.TypeOption);
        // The box itself still answers.
        stage.Click(EditorFrameBuilder.AnswerRect(2));
        Assert.Null(pg.Question);
    }

    [Fact]
    public void With_the_chooser_open_the_toolbar_and_the_grid_beneath_do_nothing()
    {
        using var dir = new TempFolder();
        using EditorStage stage = EditorStage.PlateEditor(dir.Path);
        PGManager pg = stage.Plate!;
        stage.Click(PlateEditorLayout.Apply);
        string before = pg.Serialize(pg.Document);
        pg.SaveAs();
        stage.Host.Step();

        // The document has unsaved changes, so a New that got through would put up a question; a
        // click that reached the grid could move the selection away from unit 0.
        stage.Click(EditorFrameBuilder.NewRect);
        stage.Click(PlateEditorLayout.Cell(3, 0, 2));

        Assert.Equal(ChooserMode.Save, pg.ChooserOpen);
        Assert.Null(pg.Question);
        Assert.Equal(before, pg.Serialize(pg.Document));
        Assert.Equal(0, pg.Selected);
    }

    [Fact]
    public void With_the_level_editors_chooser_open_clear_board_and_the_board_above_it_do_nothing()
    {
        using var dir = new TempFolder();
        using EditorStage stage = EditorStage.LevelEditor(dir.Path);
        LGManager lg = stage.Level!;
        // Goal takes the first free cell, (0, 0); Launcher lands on (1, 0) and is then dropped on
        // (0, 2), the cell clicked below. A click that got through would select it, and
        // SelectedBoard would no longer be -1.
        lg.Edit(d => d.AddFixed(Plate(PlateUnitType.Goal)).AddFixed(Plate(PlateUnitType.Launcher)).DropPlate(1, new Vec2i(0, 2)));
        lg.ShowChooser(ChooserMode.Open);
        stage.Host.Step();

        stage.Click(LevelEditorLayout.ClearBoard);
        stage.Click(LevelEditorLayout.Cell(3, 0, 2));

        Assert.Equal(2, lg.Document.Board.Length);
        Assert.Equal(-1, lg.SelectedBoard);
        Assert.Equal(ChooserMode.Open, lg.ChooserOpen);
    }

    private static string StageFile(string level, string stage)
    {
        string? dir = AppContext.BaseDirectory;
        while (dir != null && !Directory.Exists(Path.Combine(dir, "content", "StageAssets"))) dir = Path.GetDirectoryName(dir);
        return Path.Combine(dir!, "content", "StageAssets", level, stage + ".json");
    }

    [Fact]
    public void A_trace_with_loops_finishes_its_looping_balls_keep_going_round_and_no_ball_is_drawn_off_the_board()
    {
        using var dir = new TempFolder();
        using EditorStage stage = EditorStage.LevelEditor(dir.Path);
        LGManager lg = stage.Level!;
        Assert.True(lg.Load(StageFile("Level1", "Stage91")));
        // Takes off the answer plates one at a time, searching again after each removal because
        // the later indices shift; FindIndex gives -1 when none is left. What remains has two
        // looping balls and one that leaves the board.
        lg.Edit(d =>
        {
            while (d.Board.ToList().FindIndex(p => !p.IsFixed) is int i && i >= 0) d = d.RemovePlate(i);
            return d;
        });
        stage.Press(Nexo.Input.Key.Space);
        Assert.Equal(Game.GameSceneState.Trace, lg.State);
        Node board = stage.Host.World.FindNode("Board")!;
        Nexo.UI.UiRect area = board.Rect!.GetScreenRect();

        // The ball check sits inside the condition, so a ball that strays off the board in mid
        // trace is caught, not just one that ends there. The limit of 60 * 30 = 1800 makes a trace
        // that waited for its endless loops fail instead of hanging.
        bool finished = stage.Host.RunUntil(() =>
        {
            foreach (Node ball in board.Children.Where(c => c.Name == "Ball" && c.ActiveInHierarchy))
            {
                Nexo.UI.UiRect r = ball.Rect!.GetScreenRect();
                Assert.True(area.Contains(r.Center), "a ball is drawn at " + r.Center + ", off the board " + area);
            }
            return lg.State == Game.GameSceneState.Normal;
        }, 60 * 30);

        Assert.True(finished, "the trace never finished");
        Assert.StartsWith("Trace finished: NOT CLEAR", lg.Status);
        // After the verdict the loops still go round on the board.
        List<Node> balls = board.Children.Where(c => c.Name == "Ball").ToList();
        Assert.Equal(3, balls.Count);
        // Centres are kept per node; after seven more steps exactly two of the three must differ,
        // the looping ones, while the third ball stays where it ended.
        Dictionary<Node, Vec2> at = balls.ToDictionary(b => b, b => b.Rect!.GetScreenRect().Center);
        stage.Host.Step(7);
        Assert.Equal(2, balls.Count(b => b.Rect!.GetScreenRect().Center != at[b]));
        // The state is Normal again after the verdict, so the first Space starts a new trace and
        // the second stops it, which must also take the ball nodes away.
        stage.Press(Nexo.Input.Key.Space);
        stage.Press(Nexo.Input.Key.Space);
        Assert.Equal(Game.GameSceneState.Normal, lg.State);
        stage.Host.Step();
        Assert.DoesNotContain(board.Children, c => c.Name == "Ball" && c.IsAlive);
    }

    [Theory]
    [InlineData(false, false, 1)]  // a saved plate edited, then stopped: one copy
    [InlineData(true, false, 1)]   // never saved: one copy
    [InlineData(false, true, 0)]   // the designer chose Discard on closing: nothing
    public void Stopping_with_unsaved_changes_writes_a_recovery_copy_into_the_data_folder_and_leaves_the_document(bool untitled, bool discarded, int copies)
    {
        using var dir = new TempFolder();
        string file = dir.File("kept.json");
        File.WriteAllText(file, PlateDocument.Empty(4).ToText());
        using EditorStage stage = EditorStage.PlateEditor(dir.Path);
        PGManager pg = stage.Plate!;
        if (!untitled) Assert.True(pg.Load(file));
        // Apply makes the document dirty in all three cases; in the untitled one it is not tied to
        // kept.json, which merely lies in the folder.
        stage.Click(PlateEditorLayout.Apply);
        string unsaved = pg.Serialize(pg.Document);
        if (discarded)
        {
            pg.RequestClose();
            pg.Answer(1);
        }
        using LogCapture log = Log.Capture();

        stage.Host.Quit();

        // The folder may not exist when nothing was written, so its absence counts as zero copies.
        string[] written = Directory.Exists(EditorFrame.RecoveryFolder) ? Directory.GetFiles(EditorFrame.RecoveryFolder) : [];
        Assert.Equal(copies, written.Length);
        Assert.Equal(PlateDocument.Empty(4).ToText(), File.ReadAllText(file));
        Assert.Equal([file], Directory.GetFiles(dir.Path));
        if (copies == 0) return;
        Assert.StartsWith(stage.DataPath, written[0]);
        Assert.Equal(unsaved, File.ReadAllText(written[0]));
        Assert.True(log.Contains("written to " + written[0]));
    }

    [Fact]
    public void After_ctrl_o_the_typed_name_and_one_enter_open_the_file()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("six.json"), PlateDocument.Empty(6).ToText());
        using EditorStage stage = EditorStage.PlateEditor(dir.Path);
        PGManager pg = stage.Plate!;

        stage.Press(Nexo.Input.Key.O, ctrl: true);
        // No click goes before the typing, so the chooser has to open with its name field in use,
        // and a single Enter has to confirm it.
        stage.Host.Type("six.json");
        stage.Press(Nexo.Input.Key.Enter);

        Assert.Null(pg.ChooserOpen);
        Assert.Equal(dir.File("six.json"), pg.FilePath);
        Assert.Equal(6, pg.Document.SeparateNum);
    }

    [Fact]
    public void Enter_in_the_heading_field_sets_the_heading_and_places_nothing()
    {
        using var dir = new TempFolder();
        using EditorStage stage = EditorStage.PlateEditor(dir.Path);
        PGManager pg = stage.Plate!;
        stage.Click(PlateEditorLayout.HeadingField);
        for (int i = 0; i < 4; i++) stage.Press(Nexo.Input.Key.Backspace);
        stage.Host.Type("90");
        stage.Press(Nexo.Input.Key.Enter);

        Assert.Equal(90, pg.Panel.Heading);
        // Enter is also the key for Apply; while the field is in use it must end there and not
        // place a unit as well.
        Assert.Empty(pg.Document.Units);
        // The next Enter, with no field in use, applies.
        stage.Press(Nexo.Input.Key.Enter);
        Assert.Equal(90f, Assert.Single(pg.Document.Units).Rotation);
    }
}
