/*
 * Runs the plate and level editors in a headless stage and checks that keys alone reach and press
 * their controls. A test opens an editor on a temporary folder, moves the focus ring with Press or
 * TabTo, presses a key and then reads the editor's document, question or chooser. Ringed tells
 * where the ring is, and most expectations rest on it. The tests also guard the rule that a key
 * has one taker: the ringed control if there is one, otherwise the editor's own shortcut.
 */
using DQ.MZ.DataModel;
using DQ.MZ.Editing;
using DQ.MZ.LevelG;
using DQ.MZ.PlateG;
using DQ.MZ.Scenes.Ui;
using Nexo;
using Nexo.Input;
using Nexo.UI;

namespace DQ.MZ.Tools.Tests;

/// <summary>Both editors driven by the keyboard alone: Tab and arrows move the ring, Enter and Space press, Esc closes.</summary>
[Collection(EditorStage.Windows)]
public class EditorKeyboardTests
{
    private static FocusNavigator Focus(EditorStage stage) => stage.Host.World.FindNode("Editor Focus")!.Get<FocusNavigator>()!;

    /// <summary>
    /// Null means that no ring is showing, even if the navigator still remembers a focused control.
    /// Tests use this to tell a hidden ring from one on the wrong control.
    /// </summary>
    private static string? Ringed(EditorStage stage)
    {
        FocusNavigator focus = Focus(stage);
        return focus.IsRingVisible ? focus.Focused?.Node.Name : null;
    }

    /// <summary>Keys written as "Tab", "Shift+Tab", "Right", "Enter", …</summary>
    private static void Press(EditorStage stage, string keys)
    {
        foreach (string k in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            bool shift = k.StartsWith("Shift+", StringComparison.Ordinal);
            // "Shift+Tab" becomes Key.Tab with shift held. Names have to match the Key members
            // exactly, since Enum.Parse is case-sensitive here and throws on an unknown name.
            stage.Press(Enum.Parse<Key>(shift ? k["Shift+".Length..] : k), shift: shift);
        }
    }

    /// <summary>Tabs (forward or back) until the ring is on <paramref name="name"/>; fails when a whole round never gets there.</summary>
    private static void TabTo(EditorStage stage, string name, bool back = false)
    {
        // The ring is checked before a press, so nothing is pressed when it is already there. The
        // limit of 200 stops the loop for a name that is never reached, and the assert below then
        // reports where the ring ended up.
        for (int i = 0; i < 200 && Ringed(stage) != name; i++) stage.Press(Key.Tab, shift: back);
        Assert.Equal(name, Ringed(stage));
    }

    // ---- the question box -----------------------------------------------------------------

    public static TheoryData<string, int> QuestionKeys() => new()
    {
        { "Enter", 0 },
        { "Space", 0 },
        { "Escape", 2 },
        { "Tab Enter", 0 },
        { "Tab Tab Enter", 1 },
        { "Tab Tab Tab Space", 2 },
        { "Tab Tab Tab Tab Enter", 0 },
        { "Shift+Tab Enter", 2 },
        { "Shift+Tab Shift+Tab Space", 1 },
        { "Right Right Enter", 1 },
        { "Right Right Right Left Enter", 1 },
        { "Tab Tab Escape", 2 },
    };

    /// <summary>
    /// With no ring, Enter and Space give the first answer, while Escape gives the last even when
    /// the ring is elsewhere. The first Tab or arrow only brings the ring to answer 0 and Shift+Tab
    /// to the last one; later keys move it. So "Right Right Right Left" goes 0, 1, 2, 1, and a
    /// fourth Tab wraps round to 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(QuestionKeys))]
    public void The_question_box_answers_the_ringed_button_or_the_default(string keys, int answer)
    {
        // Declared before the stage on purpose: using declarations are disposed in reverse order,
        // so the editor closes before its folder is deleted. The other tests keep the same order.
        using var dir = new TempFolder();
        using EditorStage stage = EditorStage.PlateEditor(dir.Path);
        PGManager pg = stage.Plate!;
        var answers = new List<int>();
        // Collecting the answers in a list, not in one variable, lets the check below also catch a
        // callback that runs twice for one key.
        pg.Ask("Which?", ["Yes", "Maybe", "No"], answers.Add);
        stage.Host.Step();

        Press(stage, keys);

        Assert.Equal([answer], answers);
        Assert.Null(pg.Question);
        // The key that answered did nothing to the editor beneath (Enter there applies a unit).
        Assert.Empty(pg.Document.Units);
    }

    /// <summary>
    /// The first arrow brings the ring to answer 0 whichever way it points, so "Left" does not
    /// start from the end as Shift+Tab does. After Tab, two Rights go from 0 to 2.
    /// </summary>
    [Theory]
    [InlineData("Tab", "Answer 0")]
    [InlineData("Tab Tab", "Answer 1")]
    [InlineData("Shift+Tab", "Answer 2")]
    [InlineData("Left", "Answer 0")]
    [InlineData("Tab Right Right", "Answer 2")]
    public void The_ring_shows_on_the_question_box_button_it_is_on(string keys, string button)
    {
        using var dir = new TempFolder();
        using EditorStage stage = EditorStage.PlateEditor(dir.Path);
        PGManager pg = stage.Plate!;
        pg.Ask("Which?", ["Yes", "Maybe", "No"], _ => { });
        stage.Host.Step();

        Press(stage, keys);

        Assert.Equal(button, Ringed(stage));
        FocusNavigator focus = Focus(stage);
        UiRect ring = focus.Ring!.Node.Rect!.GetScreenRect();
        // Compares screen rectangles, so the ring must really be drawn around the button and not
        // merely name it as focused.
        Assert.True(ring.Contains(focus.Focused!.Node.Rect!.GetScreenRect().Center));
        Assert.NotNull(pg.Question);
    }

    [Fact]
    public void Discard_in_the_unsaved_question_is_reached_with_tab_and_starts_the_new_plate()
    {
        using var dir = new TempFolder();
        using EditorStage stage = EditorStage.PlateEditor(dir.Path);
        PGManager pg = stage.Plate!;
        // Enter with no ring applies a unit, which leaves unsaved work. Without that, Ctrl+N would
        // have no reason to ask.
        stage.Press(Key.Enter);
        Assert.Single(pg.Document.Units);

        stage.Press(Key.N, ctrl: true);
        // Pins Discard to index 1, because the two Tabs after it stop on that index.
        Assert.Equal(EditorController<PlateDocument>.DiscardAnswer, pg.Question!.Answers[1]);
        Press(stage, "Tab Tab Enter");

        Assert.Null(pg.Question);
        // No chooser may have opened: that would mean the keys had landed on saving instead.
        Assert.Null(pg.ChooserOpen);
        Assert.Empty(pg.Document.Units);
        Assert.False(pg.IsDirty);
    }

    [Fact]
    public void Discard_in_the_level_editors_unsaved_question_is_reached_with_tab()
    {
        using var dir = new TempFolder();
        using EditorStage stage = EditorStage.LevelEditor(Path.Combine(dir.Path, "Stages"));
        LGManager lg = stage.Level!;
        // Changing the board size is enough to make the level dirty, so Ctrl+N has something to
        // ask about.
        lg.ChangeBoardSize(lg.Document.BoardSize + 1);
        stage.Host.Step();

        stage.Press(Key.N, ctrl: true);
        // Going backwards, the ring lands on the last answer first, so the second Shift+Tab puts
        // it on Discard, and Space presses it.
        Press(stage, "Shift+Tab Shift+Tab Space");

        Assert.Null(lg.Question);
        Assert.Null(lg.ChooserOpen);
        Assert.False(lg.IsDirty);
    }

    // ---- toolbar and panels ---------------------------------------------------------------

    private static PlateInfo Plate(PlateUnitType type) => EditorStage.OneUnitPlate(type);

    /// <summary>
    /// The effect names select a case in the test's switch, and a name without a case throws there.
    /// Buttons with the same result share one: Save expects the chooser just as Save As does, since
    /// the new plate has no file yet.
    /// </summary>
    public static TheoryData<string, string, string> PlateButtons() => new()
    {
        // button, the key that presses it, what must have happened
        { "New", "Enter", "new" },
        { "Open", "Space", "open" },
        { "Save", "Enter", "save" },
        { "Save As", "Space", "save" },
        { "Undo", "Enter", "undone" },
        { "Redo", "Space", "redone" },
        { "Grid Larger", "Enter", "grid+" },
        { "Grid Smaller", "Space", "grid-" },
        { "Type Goal", "Enter", "type goal" },
        { "Colour 2", "Space", "colour 2" },
        { "Heading Left", "Enter", "heading 45" },
        { "Heading Right", "Space", "heading -45" },
        { "Reflect", "Enter", "mirror" },
        { "Apply", "Space", "applied" },
        { "Rotate Left", "Enter", "turned" },
        { "Delete", "Space", "deleted" },
        { "Remove All", "Enter", "deleted" },
    };

    [Theory]
    [MemberData(nameof(PlateButtons))]
    public void Every_plate_editor_button_is_reached_with_tab_and_pressed_with_enter_or_space(string button, string key, string effect)
    {
        using var dir = new TempFolder();
        using EditorStage stage = EditorStage.PlateEditor(dir.Path);
        PGManager pg = stage.Plate!;
        // One unit, selected, that undo, turn and delete can act on; redo needs an undo first.
        stage.Press(Key.Enter);
        // Taking the unit back gives Redo something to restore. The document is then empty, which
        // is why the rotation below is read only if there is a unit.
        if (effect == "redone") pg.Undo();
        stage.Host.Step();
        int grid = pg.Document.SeparateNum;
        BoardType mirror = pg.Panel.MirrorKind;
        float rotation = pg.Document.Units.Length > 0 ? pg.Document.Units[0].Rotation : 0f;

        // Rows pressed with Space walk the ring backwards and rows pressed with Enter forwards, so
        // both directions are used across the table.
        TabTo(stage, button, back: key == "Space");
        Press(stage, key);

        switch (effect)
        {
            // The setup left an unsaved unit, so New has to ask before it clears the plate.
            case "new": Assert.NotNull(pg.Question); break;
            case "open": Assert.True(pg.Question != null || pg.ChooserOpen == ChooserMode.Open); break;
            case "save": Assert.Equal(ChooserMode.Save, pg.ChooserOpen); break;
            case "undone": Assert.Empty(pg.Document.Units); break;
            case "redone": Assert.Single(pg.Document.Units); break;
            case "grid+": Assert.Equal(grid + 1, pg.Document.SeparateNum); break;
            // Either outcome counts: the grid shrank at once, or the editor asked first.
            case "grid-": Assert.True(pg.Document.SeparateNum == grid - 1 || pg.Question != null); break;
            case "type goal": Assert.Equal(Array.IndexOf(UnitPanel.TypeOptions, "Goal"), pg.Panel.TypeOption); break;
            case "colour 2": Assert.Equal(2, pg.Panel.ColorOption); break;
            case "heading 45": Assert.Equal(45, pg.Panel.Heading); break;
            case "heading -45": Assert.Equal(-45, pg.Panel.Heading); break;
            case "mirror": Assert.NotEqual(mirror, pg.Panel.MirrorKind); break;
            // One unit comes from the setup and the second from the button.
            case "applied": Assert.Equal(2, pg.Document.Units.Length); break;
            // Assert.Single returns the unit, so this line also shows that turning did not add or
            // remove one.
            case "turned": Assert.NotEqual(rotation, Assert.Single(pg.Document.Units).Rotation); break;
            case "deleted": Assert.Empty(pg.Document.Units); break;
            default: throw new ArgumentException(effect);
        }
    }

    public static TheoryData<string, string> LevelButtons() => new()
    {
        { "Board+", "board+" },
        { "Board−", "board-" },
        { "Plate+", "plate+" },
        { "Hint+", "hint+" },
        { "Shine+", "shine+" },
        { "Library Reload", "reloaded" },
        { "Library 0", "library chosen" },
        { "Library To Board", "fixed" },
        { "Library To Pallet", "pallet" },
        { "Pallet 0", "pallet chosen" },
        { "Pallet To Board", "answer" },
        { "Pallet Remove", "pallet emptied" },
        { "Pallet Remove All", "pallet emptied" },
        { "Trace", "tracing" },
        { "Turn Left", "turned" },
        { "Delete", "board emptied" },
        { "Clear Board", "board emptied" },
        { "Save As", "save" },
    };

    /// <summary>
    /// The setup brings the level to a state where the button has something to act on, and it
    /// depends on the effect. A new row in the table may need its own step there as well as a case
    /// in the switch.
    /// </summary>
    [Theory]
    [MemberData(nameof(LevelButtons))]
    public void Every_level_editor_button_is_reached_with_tab_and_pressed_with_enter(string button, string effect)
    {
        using var dir = new TempFolder();
        // PlateData sits beside the Stages folder the editor is opened on; that is where the
        // library picks up its plates.
        string plates = Path.Combine(dir.Path, "PlateData");
        Directory.CreateDirectory(plates);
        using EditorStage stage = EditorStage.LevelEditor(Path.Combine(dir.Path, "Stages"));
        LGManager lg = stage.Level!;
        // Written after the window opened: only the reload finds it.
        File.WriteAllText(Path.Combine(plates, "a.json"), StageFile.WritePlate(new GeneratePlateInfo(Plate(PlateUnitType.Goal), LevelDocument.DefaultUnitSize)));
        // The reload case skips the setup, because ReloadLibrary there would find the file before
        // the button is pressed.
        if (effect != "reloaded")
        {
            lg.ReloadLibrary();
            lg.SelectList(true, 0);
            lg.LibraryToPallet();
            lg.LibraryToBoard();
            // In a list selection true means the library and false the pallet. Buttons that act on
            // a pallet entry need the pallet row selected; the rest start on the library row, so
            // "pallet chosen" has to change the selection to pass.
            lg.SelectList(effect is "answer" or "pallet emptied" ? false : true, 0);
            // Turn and Delete work on the selected board plate, so the cell of the plate placed
            // above is clicked first.
            if (effect is "turned" or "board emptied") lg.ClickCell(lg.Document.Board[0].Cell);
            // The library plate holds only a goal, so a launcher is added for the trace to start
            // from.
            if (effect == "tracing") lg.Edit(d => d.AddFixed(Plate(PlateUnitType.Launcher)));
        }
        stage.Host.Step();
        // The checks compare this with lg.Document after the press, so they count on an edit
        // putting a new document in place and leaving this one as it was.
        LevelDocument before = lg.Document;
        float rotation = before.Board.Length > 0 ? before.Board[0].Rotation : 0f;

        TabTo(stage, button);
        stage.Press(Key.Enter);

        switch (effect)
        {
            case "board+": Assert.Equal(before.BoardSize + 1, lg.Document.BoardSize); break;
            case "board-": Assert.True(lg.Document.BoardSize == before.BoardSize - 1 || lg.Question != null); break;
            case "plate+": Assert.True(lg.Document.UnitSize == before.UnitSize + 1 || lg.Question != null); break;
            case "hint+": Assert.Equal(before.ShowHintNum + 1, lg.Document.ShowHintNum); break;
            case "shine+": Assert.Equal(before.RequiredShine + 1, lg.Document.RequiredShine); break;
            case "reloaded": Assert.Equal(["a.json"], lg.Library.Select(l => l.Name)); break;
            case "library chosen": Assert.Equal((true, 0), lg.ListSelection); break;
            case "pallet chosen": Assert.Equal((false, 0), lg.ListSelection); break;
            case "fixed": Assert.Equal(before.Board.Length + 1, lg.Document.Board.Length); break;
            case "pallet": Assert.Equal(before.Pallet.Length + 1, lg.Document.Pallet.Length); break;
            // A plate moved from the pallet is part of the answer and therefore not fixed. The
            // setup's own plate came straight from the library, so it is the unfixed one that
            // proves the move.
            case "answer": Assert.Contains(lg.Document.Board, p => !p.IsFixed); break;
            case "pallet emptied": Assert.Empty(lg.Document.Pallet); break;
            case "tracing": Assert.Equal(Game.GameSceneState.Trace, lg.State); break;
            case "turned": Assert.NotEqual(rotation, lg.Document.Board[0].Rotation); break;
            case "board emptied": Assert.Empty(lg.Document.Board); break;
            case "save": Assert.Equal(ChooserMode.Save, lg.ChooserOpen); break;
            default: throw new ArgumentException(effect);
        }
    }

    // ---- one press, one action ------------------------------------------------------------

    [Fact]
    public void With_the_ring_on_a_button_enter_presses_only_it_and_esc_gives_enter_back_to_apply()
    {
        using var dir = new TempFolder();
        using EditorStage stage = EditorStage.PlateEditor(dir.Path);
        PGManager pg = stage.Plate!;
        int grid = pg.Document.SeparateNum;

        TabTo(stage, "Grid Larger");
        stage.Press(Key.Enter);
        Assert.Equal(grid + 1, pg.Document.SeparateNum);
        // Enter is also the apply key, so an empty plate shows that the press stopped at the
        // button and did not reach the editor too.
        Assert.Empty(pg.Document.Units);

        // The first Escape only takes the ring away. With no ring left, the next Enter goes to the
        // editor and applies a unit, while the grid keeps its size.
        stage.Press(Key.Escape);
        Assert.Null(Ringed(stage));
        stage.Press(Key.Enter);
        Assert.Single(pg.Document.Units);
        Assert.Equal(grid + 1, pg.Document.SeparateNum);
    }

    [Fact]
    public void While_a_unit_is_selected_the_arrows_move_it_and_the_ring_stays()
    {
        using var dir = new TempFolder();
        using EditorStage stage = EditorStage.PlateEditor(dir.Path);
        PGManager pg = stage.Plate!;
        // Applying the unit also selects it, and that selection is what gives the arrow keys to
        // the unit instead of the ring.
        stage.Press(Key.Enter);
        Vec2i at = Assert.Single(pg.Document.Units).Position;
        TabTo(stage, "Apply");

        stage.Press(Key.Right);

        Assert.Equal(new Vec2i(at.x + 1, at.y), Assert.Single(pg.Document.Units).Position);
        Assert.Equal("Apply", Ringed(stage));
    }

    [Fact]
    public void With_nothing_selected_the_arrows_move_the_ring()
    {
        using var dir = new TempFolder();
        using EditorStage stage = EditorStage.LevelEditor(Path.Combine(dir.Path, "Stages"));
        // Nothing has been placed or selected in the new level, so Right is free to move the ring
        // to the neighbouring button.
        TabTo(stage, "Open");

        stage.Press(Key.Right);

        Assert.Equal("Save", Ringed(stage));
    }

    [Fact]
    public void With_the_ring_on_a_button_space_presses_it_and_does_not_start_a_trace()
    {
        using var dir = new TempFolder();
        using EditorStage stage = EditorStage.LevelEditor(Path.Combine(dir.Path, "Stages"));
        LGManager lg = stage.Level!;
        // With a launcher and a goal on the board a trace can start, as the end of the test shows.
        // Staying in Normal after the first Space is therefore the ring's doing and not due to an
        // empty board.
        lg.Edit(d => d.AddFixed(Plate(PlateUnitType.Launcher)).AddFixed(Plate(PlateUnitType.Goal)));
        stage.Host.Step();
        int hint = lg.Document.ShowHintNum;

        TabTo(stage, "Hint+");
        stage.Press(Key.Space);

        Assert.Equal(hint + 1, lg.Document.ShowHintNum);
        Assert.Equal(Game.GameSceneState.Normal, lg.State);
        // Without the ring Space is the trace key again.
        stage.Press(Key.Escape);
        stage.Press(Key.Space);
        Assert.Equal(Game.GameSceneState.Trace, lg.State);
    }

    [Fact]
    public void A_board_plate_is_selected_with_tab_and_enter_and_then_moved_with_the_arrows()
    {
        using var dir = new TempFolder();
        using EditorStage stage = EditorStage.LevelEditor(Path.Combine(dir.Path, "Stages"));
        LGManager lg = stage.Level!;
        lg.Edit(d => d.AddFixed(Plate(PlateUnitType.Goal)));
        stage.Host.Step();
        // The document picks the cell for an added plate, so the position is read back and used to
        // build the name of the cell control.
        Vec2i at = lg.Document.Board[0].Cell;

        TabTo(stage, "Cell " + at.x + "," + at.y);
        stage.Press(Key.Enter);
        Assert.Equal(0, lg.SelectedBoard);
        // Enter on the cell selected the plate, so the arrow now moves the plate by one cell and
        // the selection follows it.
        stage.Press(Key.Right);

        Assert.Equal(new Vec2i(at.x + 1, at.y), lg.Document.Board[0].Cell);
        Assert.Equal(0, lg.SelectedBoard);
    }

    [Theory]
    [InlineData(false, "Reflect")]
    [InlineData(true, "Heading Right")]
    public void Tab_ends_the_heading_edit_keeps_the_typed_heading_and_rings_the_next_control(bool back, string next)
    {
        using var dir = new TempFolder();
        using EditorStage stage = EditorStage.PlateEditor(dir.Path);
        PGManager pg = stage.Plate!;
        TabTo(stage, "Heading Field");
        // Enter on the ringed field starts typing in it. Four Backspaces are enough to clear a
        // text as long as "-180" before 90 is typed.
        stage.Press(Key.Enter);
        for (int i = 0; i < 4; i++) stage.Press(Key.Backspace);
        stage.Host.Type("90");

        stage.Press(Key.Tab, shift: back);

        Assert.Equal(90, pg.Panel.Heading);
        Assert.Equal(next, Ringed(stage));
        // The Enter that opened the field must not have applied a unit as well.
        Assert.Empty(pg.Document.Units);
    }

    // ---- the file chooser -----------------------------------------------------------------

    /// <summary>A folder of sub/ (with c.json), a.json and b.json, and the chooser open on it with the name being typed.</summary>
    private static EditorStage ChooserOnFiles(TempFolder dir)
    {
        Directory.CreateDirectory(dir.File("sub"));
        // The three plates have different grid sizes, 4, 5 and 6, so a test can tell from
        // SeparateNum alone which file was really loaded.
        File.WriteAllText(dir.File("a.json"), PlateDocument.Empty(4).ToText());
        File.WriteAllText(dir.File("b.json"), PlateDocument.Empty(5).ToText());
        File.WriteAllText(Path.Combine(dir.File("sub"), "c.json"), PlateDocument.Empty(6).ToText());
        EditorStage stage = EditorStage.PlateEditor(dir.Path);
        // The plate is still unchanged, so Ctrl+O opens the chooser without a question first. The
        // caller owns the returned stage and has to dispose it before the folder.
        stage.Press(Key.O, ctrl: true);
        return stage;
    }

    /// <summary>
    /// The folder is listed before the files, so sub is row 0, a.json row 1 and b.json row 2. The
    /// name field stands between the rows and the buttons: Tab goes on to OK and Cancel, and
    /// Shift+Tab goes back to the last row.
    /// </summary>
    [Theory]
    [InlineData("Tab", "Chooser OK")]
    [InlineData("Tab Tab", "Chooser Cancel")]
    [InlineData("Shift+Tab", "Row 2")]
    [InlineData("Shift+Tab Shift+Tab Shift+Tab", "Row 0")]
    public void Tab_leaves_the_name_field_for_the_chooser_rows_and_buttons(string keys, string ringed)
    {
        using var dir = new TempFolder();
        using EditorStage stage = ChooserOnFiles(dir);

        Press(stage, keys);

        Assert.Equal(ringed, Ringed(stage));
        Assert.Equal(ChooserMode.Open, stage.Plate!.ChooserOpen);
    }

    /// <summary>
    /// The first Enter or Space on a file row chooses it and a second Enter opens it. In the Space
    /// case the three Tabs pass b.json and the name field to reach OK, which opens the chosen
    /// a.json and not the row passed on the way. The folder case needs a third Enter, because sub
    /// has to be entered before c.json can be chosen and opened.
    /// </summary>
    [Theory]
    [InlineData("Shift+Tab Enter Enter", "b.json", 5)]
    [InlineData("Shift+Tab Shift+Tab Enter Tab Enter Enter", "b.json", 5)]
    [InlineData("Shift+Tab Shift+Tab Enter Enter", "a.json", 4)]
    [InlineData("Shift+Tab Shift+Tab Space Tab Tab Tab Enter", "a.json", 4)]
    [InlineData("Shift+Tab Shift+Tab Shift+Tab Enter Enter Enter", "sub/c.json", 6)]
    public void A_file_is_chosen_and_opened_from_the_chooser_rows_with_the_keyboard(string keys, string file, int side)
    {
        using var dir = new TempFolder();
        using EditorStage stage = ChooserOnFiles(dir);
        PGManager pg = stage.Plate!;

        Press(stage, keys);

        Assert.Null(pg.ChooserOpen);
        // The table writes paths with a slash, which is swapped for the platform's separator
        // because the paths are compared as text.
        Assert.Equal(dir.File(file.Replace('/', Path.DirectorySeparatorChar)), pg.FilePath);
        Assert.Equal(side, pg.Document.SeparateNum);
    }

    /// <summary>
    /// One case closes with Escape while the ring is on a file row, the other by pressing Cancel,
    /// two Tabs from the name field.
    /// </summary>
    [Theory]
    [InlineData("Shift+Tab Escape")]
    [InlineData("Tab Tab Enter")]
    public void Esc_or_cancel_closes_the_chooser_from_the_ring_and_opens_nothing(string keys)
    {
        using var dir = new TempFolder();
        using EditorStage stage = ChooserOnFiles(dir);
        PGManager pg = stage.Plate!;

        Press(stage, keys);

        Assert.Null(pg.ChooserOpen);
        // No path may be set, so a row that was merely ringed does not count as a chosen file.
        Assert.Null(pg.FilePath);
        // The key that closed it did nothing to the editor beneath.
        Assert.Empty(pg.Document.Units);
    }
}
