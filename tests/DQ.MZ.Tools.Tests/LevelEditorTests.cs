/*
 * Tests the level editor below its window, on three layers: LevelDocument, whose edits return a
 * new document; LGManager, which adds files, questions, selection, library and trace; and
 * LevelTrace with BallPath, which simulate the board and place the balls. A typical test builds a
 * board from one-unit plates or a packaged stage, calls the commands a designer would use and
 * reads the document, Status or the disk. Questions are answered by index, so an answer makes
 * sense only after the call that raised the question.
 */
using CsCheck;
using DQ.MZ.DataModel;
using DQ.MZ.Editing;
using DQ.MZ.Game;
using DQ.MZ.LevelG;
using DQ.MZ.StageEvaluate;
using Nexo;

namespace DQ.MZ.Tools.Tests;

public class LevelEditorTests
{
    private static PlateInfo Plate(PlateUnitType type, LightAttribute colour = LightAttribute.Red) =>
        new([new UnitInfo(new Vec2i(0, 0), 0f, type, colour)]);

    private static string ContentFolder
    {
        get
        {
            // Climbs from the test binaries until a folder holds content/StageAssets; above the
            // root dir becomes null, and the throw below says what was missing.
            string? dir = AppContext.BaseDirectory;
            while (dir != null && !Directory.Exists(Path.Combine(dir, "content", "StageAssets"))) dir = Path.GetDirectoryName(dir);
            return Path.Combine(dir ?? throw new InvalidOperationException("content/StageAssets not found"), "content", "StageAssets");
        }
    }

    public static TheoryData<string> PackagedStages()
    {
        var data = new TheoryData<string>();
        foreach (string f in Directory.GetFiles(ContentFolder, "*.json", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal)) data.Add(f);
        return data;
    }

    [Fact]
    public void Two_fixed_plates_and_an_answer_from_slot_2_save_and_load_back()
    {
        var doc = LevelDocument.Empty(3, 1)
            .AddFixed(Plate(PlateUnitType.Launcher)).AddFixed(Plate(PlateUnitType.Goal))
            .AddPallet(Plate(PlateUnitType.Board)).AddPallet(Plate(PlateUnitType.Obstacle)).AddPallet(Plate(PlateUnitType.Board, LightAttribute.Blue))
            .AddAnswer(2);
        // The fixed plates fill (0, 0) and (1, 0), so the answer from slot 2 gets the next free
        // cell, (2, 0). The answer saves the slot number and not a copy of the plate, which is why
        // the three pallet plates must keep their order.
        StageInfo stage = doc.ToStage();
        Assert.Equal(2, stage.FixedPlateInfos.Length);
        Assert.Equal(3, stage.SourcePlateInfos.Length);
        AnswerPlateInfo answer = Assert.Single(stage.AnserPlateInfos);
        Assert.Equal(2, answer.AnserIndex);
        Assert.Equal(new Vec2i(2, 0), answer.FixedInfo.Position);
        Assert.Equal(doc.ToText(), LevelDocument.FromStage(stage).ToText());
    }

    [Theory]
    [InlineData("Level", "Level2.json")]
    [InlineData("Level.json", "Level2.json")]
    [InlineData("Level7.json", "Level7.json")]
    [InlineData("myLevelA", "myLevelA.json")]
    public void Typed_names_become_files_of_the_folder(string typed, string expected)
    {
        using var dir = new TempFolder();
        // With 0 and 1 taken, the bare prefix Level gets the next free number, 2, with or without
        // the extension. A name with a number of its own, or one that is not exactly the prefix,
        // is kept and gains .json if it lacks it.
        File.WriteAllText(dir.File("Level0.json"), "");
        File.WriteAllText(dir.File("Level1.json"), "");
        Assert.Equal(dir.File(expected), EditorFileName.Resolve(dir.Path, typed, "Level", out _));
    }

    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData(".json")]
    public void Names_that_are_not_plain_file_names_are_refused(string typed)
    {
        using var dir = new TempFolder();
        // Refusal is a null path plus a reason. The cases are an empty name, names that would lead
        // out of the folder or into another one, and one with nothing before the extension.
        Assert.Null(EditorFileName.Resolve(dir.Path, typed, "Level", out string error));
        Assert.NotEmpty(error);
    }

    [Fact]
    public void Board_turns_save_as_180_after_two_lefts_and_minus_90_after_one_right()
    {
        var doc = LevelDocument.Empty().AddFixed(Plate(PlateUnitType.Goal)).AddFixed(Plate(PlateUnitType.Goal));
        // A left turn adds 90 and a right turn takes 90 away: plate 0 goes 0, 90, 180 and plate 1
        // goes from 0 to -90. The saved angle is signed, so -90 must not come out as 270.
        doc = doc.RotatePlate(0, true).RotatePlate(0, true).RotatePlate(1, false);
        Assert.Equal([180f, -90f], doc.ToStage().FixedPlateInfos.Select(f => f.FixedInfo.Rotation));
    }

    [Theory]
    [InlineData(3, 9)]
    [InlineData(5, 16)]
    [InlineData(1, 1)]
    public void A_new_board_size_keeps_every_plate_on_its_cell_and_drops_only_those_outside(int to, int kept)
    {
        var doc = LevelDocument.Empty(4, 1);
        // Sixteen plates fill the 4 by 4 board, one per cell. Shrinking to 3 keeps the 3 * 3 = 9
        // with both coordinates below 3 and drops 7; growing to 5 keeps all 16.
        for (int i = 0; i < 16; i++) doc = doc.AddFixed(Plate(PlateUnitType.Goal));
        var resized = doc.ChangeBoardSize(to);
        Assert.Equal(kept, resized.Board.Length);
        Assert.All(resized.Board, p => Assert.True(p.Cell.x < to && p.Cell.y < to));
        // Every plate kept is the one that was on that cell.
        Assert.All(resized.Board, p => Assert.Same(doc.Board[doc.IndexAt(p.Cell)], p));
        Assert.Equal(16 - kept, doc.PlatesOutside(to));
    }

    [Fact]
    public void Board_and_plate_size_changes_ask_only_when_plates_would_go()
    {
        using var dir = new TempFolder();
        var lg = new LGManager(dir.Path, dir.Path);
        // The hint edit makes the stage dirty while the board stays empty, which shows that size
        // changes ask because of plates and not because of unsaved changes.
        lg.Edit(d => d.SetShowHint(3));
        lg.ChangeBoardSize(2);
        lg.ChangeUnitSize(2);
        Assert.Null(lg.Question);
        Assert.Equal((2, 2), (lg.Document.BoardSize, lg.Document.UnitSize));

        lg.Edit(d => d.AddFixed(Plate(PlateUnitType.Goal)).AddFixed(Plate(PlateUnitType.Launcher)));
        lg.ChangeBoardSize(5);
        Assert.Null(lg.Question);
        Assert.Equal([new Vec2i(0, 0), new Vec2i(1, 0)], lg.Document.Board.Select(p => p.Cell));
        // Size 1 would drop the plate on (1, 0), so this one asks. Answer -1 counts as cancelling,
        // and the size stays 5.
        lg.ChangeBoardSize(1);
        Assert.Equal([LGManager.ShrinkAnswer, LGManager.CancelAnswer], lg.Question!.Answers);
        lg.Answer(-1);
        Assert.Equal(5, lg.Document.BoardSize);
        // A new plate size clears the stage even when it grows, here from 2 to 3, so it asks as
        // soon as there are plates; answer 1 declines and both stay.
        lg.ChangeUnitSize(3);
        Assert.Equal(LGManager.ClearAnswer, lg.Question!.Answers[0]);
        lg.Answer(1);
        Assert.Equal(2, lg.Document.Board.Length);
    }

    [Fact]
    public void A_plate_size_change_clears_the_stage_and_lists_only_plates_of_the_new_size()
    {
        using var dir = new TempFolder();
        string plates = Path.Combine(dir.Path, "PlateData");
        Directory.CreateDirectory(Path.Combine(plates, "sub"));
        // The size passed here decides which library lists the plate: a.json has size 3, that of a
        // new document, and sub/b.json size 2. Subfolders are searched, and names are paths
        // relative to the plate folder.
        File.WriteAllText(Path.Combine(plates, "a.json"), StageFile.WritePlate(new GeneratePlateInfo(Plate(PlateUnitType.Goal), 3)));
        File.WriteAllText(Path.Combine(plates, "sub", "b.json"), StageFile.WritePlate(new GeneratePlateInfo(Plate(PlateUnitType.Goal), 2)));
        var lg = new LGManager(Path.Combine(dir.Path, "Stages"), plates);
        Assert.Equal(["a.json"], lg.Library.Select(l => l.Name));
        lg.SelectList(true, 0);
        lg.LibraryToBoard();
        lg.LibraryToPallet();
        lg.ChangeUnitSize(2);
        Assert.Equal(LGManager.ClearAnswer, lg.Question!.Answers[0]);
        lg.Answer(0);
        Assert.Empty(lg.Document.Board);
        Assert.Empty(lg.Document.Pallet);
        Assert.Equal([Path.Combine("sub", "b.json")], lg.Library.Select(l => l.Name));
        // The old selection was an index into the size 3 list and would point at another plate in
        // the new one.
        Assert.Null(lg.ListSelection);
        // Undo brings back the old size, and with it the library of that size.
        lg.Undo();
        Assert.Equal(3, lg.Document.UnitSize);
        Assert.Equal(["a.json"], lg.Library.Select(l => l.Name));
    }

    [Fact]
    public void Removing_a_pallet_plate_removes_its_answers_renumbers_the_rest_and_clears_the_selection_and_scroll()
    {
        using var dir = new TempFolder();
        var lg = new LGManager(dir.Path, dir.Path);
        for (int i = 0; i < 8; i++) lg.Edit(d => d.AddPallet(Plate(PlateUnitType.Board)));
        // One answer uses slot 1, which is about to go, and one slot 7. Removing slot 1 takes its
        // answer off the board and moves 7 down to 6.
        lg.Edit(d => d.AddAnswer(1).AddAnswer(7));
        lg.Scroll(false, 10);
        // A scroll by 10 stops at 2 with 8 plates, so six fit in view. After the second removal
        // six are left, and the offset has to fall back to 0.
        Assert.Equal(2, lg.PalletScroll);
        lg.SelectList(false, 1);
        lg.RemovePalletPlate();
        Assert.Equal([6], lg.Document.Board.Select(b => b.PalletIndex));
        Assert.Null(lg.ListSelection);
        lg.SelectList(false, 6);
        lg.RemovePalletPlate();
        Assert.Equal(0, lg.PalletScroll);
        Assert.Empty(lg.Document.Board);
    }

    [Fact]
    public void The_trace_simulates_answer_plates_at_their_saved_turn_and_sets_clear_from_the_simulation()
    {
        using var dir = new TempFolder();
        string stagePath = Path.Combine(ContentFolder, "Level0", "Stage0.json");
        var lg = new LGManager(dir.Path, dir.Path);
        Assert.True(lg.Load(stagePath));
        Assert.Contains(lg.Document.Board, p => !p.IsFixed);
        lg.ToggleTrace();
        Assert.Equal(GameSceneState.Trace, lg.State);
        Assert.True(lg.LastTrace!.IsClear);
        Assert.Contains("CLEAR", lg.Status, StringComparison.Ordinal);

        // An edit stops the trace first; a turned answer plate then fails.
        int answer = lg.Document.Board.ToList().FindIndex(p => !p.IsFixed);
        lg.ClickCell(lg.Document.Board[answer].Cell);
        lg.RotateSelected(true);
        Assert.Equal(GameSceneState.Normal, lg.State);
        lg.ToggleTrace();
        Assert.False(lg.LastTrace!.IsClear);
        Assert.Contains("NOT CLEAR", lg.Status, StringComparison.Ordinal);
        lg.ToggleTrace();
        Assert.Equal(GameSceneState.Normal, lg.State);
    }

    [Fact]
    public void A_finished_trace_keeps_its_verdict_in_the_status_words_and_the_log()
    {
        using var dir = new TempFolder();
        var lg = new LGManager(dir.Path, dir.Path);
        Assert.True(lg.Load(Path.Combine(ContentFolder, "Level0", "Stage0.json")));
        using LogCapture log = Log.Capture();
        lg.ToggleTrace();
        // No window plays the balls here, so the test reports the end itself; that call brings the
        // state back to Normal and turns the status into the final verdict.
        lg.TraceFinished();
        Assert.Equal(GameSceneState.Normal, lg.State);
        Assert.StartsWith("Trace finished: CLEAR", lg.Status, StringComparison.Ordinal);
        Assert.True(log.Contains("level editor: trace finished: CLEAR"));
    }

    [Fact]
    public void Each_ball_takes_the_colour_of_the_launcher_that_fired_it()
    {
        // Two launchers on one plate and one on another, turned: each ball is found by its plate cell and unturned unit cell.
        var two = new PlateInfo([
            new UnitInfo(new Vec2i(0, 0), 0f, PlateUnitType.Launcher, LightAttribute.Blue),
            new UnitInfo(new Vec2i(2, 2), 180f, PlateUnitType.Launcher, LightAttribute.Green),
        ]);
        var one = new PlateInfo([new UnitInfo(new Vec2i(1, 0), 90f, PlateUnitType.Launcher, LightAttribute.Yellow)]);
        LevelDocument doc = LevelDocument.Empty(3, 3).AddFixed(two).AddFixed(one).RotatePlate(1, true);
        LevelTrace trace = LevelTrace.Run(doc)!;
        Assert.Equal(3, trace.Result.LightBallResults.Count);
        var colours = trace.Result.LightBallResults.Select(b => (b.OriginPlateTransform.Position.x, b.OriginUnitPosition.x, trace.BallColour(b)));
        // The key is plate x, then unit x, then colour: the first plate on (0, 0) has launchers at
        // x 0 and 2, the second on (1, 0) has one at x 1. Sorting makes the check independent of
        // the order in which the simulation lists its balls.
        Assert.Equal([(0, 0, LightAttribute.Blue), (0, 2, LightAttribute.Green), (1, 1, LightAttribute.Yellow)], colours.OrderBy(c => c.Item1).ThenBy(c => c.Item2));
    }

    [Theory]
    [InlineData(0, 0, 2, 2, "2,2 1,0")]  // onto a free cell: moved
    [InlineData(0, 0, 1, 0, "1,0")]      // onto the other plate: removed
    [InlineData(0, 0, -1, -1, "1,0")]    // let go off the board: removed
    [InlineData(2, 1, 2, 2, "0,0 1,0")]  // from an empty cell: nothing happens
    public void A_mouse_drag_moves_a_board_plate_to_a_free_cell_and_removes_it_anywhere_else(int fx, int fy, int tx, int ty, string cells)
    {
        using var dir = new TempFolder();
        var lg = new LGManager(dir.Path, dir.Path);
        // Goal stands on (0, 0) and Launcher on (1, 0). A moved plate keeps its place in the list,
        // so the first case reads 2,2 before 1,0; when Goal is removed, 1,0 is left. A negative
        // target is passed on as null, a release off the board.
        lg.Edit(d => d.AddFixed(Plate(PlateUnitType.Goal)).AddFixed(Plate(PlateUnitType.Launcher)));
        lg.DragPlate(new Vec2i(fx, fy), tx < 0 ? null : new Vec2i(tx, ty));
        Assert.Equal(cells, string.Join(" ", lg.Document.Board.Select(p => p.Cell.x + "," + p.Cell.y)));
        Assert.True(lg.SelectedBoard < lg.Document.Board.Length);
    }

    [Fact]
    public void Without_a_launcher_plate_the_trace_is_refused()
    {
        using var dir = new TempFolder();
        var lg = new LGManager(dir.Path, dir.Path);
        // The launcher reaches the board only as an answer from pallet slot 0. Removing that slot
        // takes the answer too, so just the Goal remains and there is nothing to fire a ball.
        lg.Edit(d => d.AddFixed(Plate(PlateUnitType.Goal)).AddPallet(Plate(PlateUnitType.Launcher)).AddAnswer(0));
        lg.SelectList(false, 0);
        lg.RemovePalletPlate();
        lg.ToggleTrace();
        Assert.Equal(GameSceneState.Normal, lg.State);
        Assert.StartsWith("Nothing to trace", lg.Status);
    }

    [Fact]
    public void Saving_asks_before_overwriting_another_file_save_over_keeps_the_path_and_new_forgets_it()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("Level0.json"), "keep");
        var lg = new LGManager(dir.Path, dir.Path);
        lg.Edit(d => d.AddPallet(Plate(PlateUnitType.Board)));
        lg.SaveAs();
        lg.Chooser.Name = "Level0.json";
        lg.ConfirmChooser();
        Assert.NotNull(lg.Question);
        lg.Answer(1);
        Assert.Equal("keep", File.ReadAllText(dir.File("Level0.json")));
        lg.SaveAs();
        lg.Chooser.Name = "Level";
        lg.ConfirmChooser();
        Assert.Equal(dir.File("Level1.json"), lg.FilePath);
        Assert.Equal("Saved " + dir.File("Level1.json"), lg.Status);

        lg.Edit(d => d.SetShowHint(3));
        Assert.EndsWith("*", lg.Title.Split(" - ")[0]);
        // The stage now has a path of its own, and writing over that file needs no question. The
        // count of two files below shows that nothing else was left in the folder.
        lg.Save();
        Assert.Null(lg.Question);
        Assert.Equal(dir.File("Level1.json"), lg.FilePath);
        Assert.Equal(lg.Document.ToText(), File.ReadAllText(dir.File("Level1.json")));
        Assert.Equal(2, Directory.GetFiles(dir.Path).Length);

        lg.New();
        Assert.Null(lg.FilePath);
        lg.Edit(d => d.SetShowHint(4));
        // New dropped the path, so Save has no file to write to and opens the chooser; otherwise
        // the new stage would overwrite Level1.json.
        lg.Save();
        Assert.Equal(ChooserMode.Save, lg.ChooserOpen);
    }

    [Fact]
    public void A_failed_write_is_reported_and_the_document_stays_unsaved()
    {
        using var dir = new TempFolder();
        var lg = new LGManager(dir.Path, dir.Path);
        lg.Edit(d => d.SetShowHint(2));
        // A folder of that name makes the write fail without relying on file permissions.
        Directory.CreateDirectory(dir.File("taken.json"));
        Assert.False(lg.WriteTo(dir.File("taken.json")));
        Assert.StartsWith("Not saved", lg.Status);
        Assert.True(lg.IsDirty);
    }

    [Fact]
    public void Unsaved_changes_are_asked_about_before_new_and_cancel_keeps_everything()
    {
        using var dir = new TempFolder();
        var lg = new LGManager(dir.Path, dir.Path);
        lg.Edit(d => d.AddPallet(Plate(PlateUnitType.Board)));
        bool closed = false;
        lg.CloseConfirmed += () => closed = true;
        lg.RequestClose();
        // The three answers are Save, Discard and Cancel in that order, so 2 cancels and 1 below
        // discards; -1 has the same effect as Cancel. CloseConfirmed must fire only when closing
        // goes ahead.
        lg.Answer(2);
        Assert.False(closed);
        lg.New();
        Assert.Equal([LGManager.SaveAnswer, LGManager.DiscardAnswer, LGManager.CancelAnswer], lg.Question!.Answers);
        lg.Answer(-1);
        Assert.Single(lg.Document.Pallet);
        lg.RequestClose();
        lg.Answer(1);
        Assert.True(closed);
    }

    [Fact]
    public void A_stage_that_fails_validation_leaves_the_editor_unchanged()
    {
        using var dir = new TempFolder();
        var broken = LevelDocument.Empty(3, 1).AddPallet(Plate(PlateUnitType.Board)).ToStage();
        // The pallet has a single plate, so index 5 points past its end. It is set directly on the
        // built stage, so the file can be parsed but must fail validation.
        broken.AnserPlateInfos = [new AnswerPlateInfo(new PlateTransform(new Vec2i(0, 0), 0f), 5)];
        File.WriteAllText(dir.File("broken.json"), StageFile.WriteStage(broken));
        var lg = new LGManager(dir.Path, dir.Path);
        lg.Edit(d => d.SetShowHint(2));
        string before = lg.Document.ToText();
        Assert.False(lg.Load(dir.File("broken.json")));
        Assert.Equal(before, lg.Document.ToText());
    }

    [Theory]
    [MemberData(nameof(PackagedStages))]
    public void Every_packaged_stage_loads_and_saves_back_with_the_same_meaning(string path)
    {
        using var dir = new TempFolder();
        var lg = new LGManager(dir.Path, dir.Path);
        Assert.True(lg.Load(path));
        Assert.True(lg.WriteTo(dir.File("copy.json")));
        StageInfo a = StageFile.ReadFile(path).Stage!.Value;
        StageInfo b = StageFile.ReadFile(dir.File("copy.json")).Stage!.Value;
        Assert.Equal((a.SeparateNum, a.PlateSeparateNum, a.RequiredKiren, a.ShowHintNum), (b.SeparateNum, b.PlateSeparateNum, b.RequiredKiren, b.ShowHintNum));
        Assert.Equal(a.FixedPlateInfos.Select(f => (f.FixedInfo, Units(f.PlateInfo))), b.FixedPlateInfos.Select(f => (f.FixedInfo, Units(f.PlateInfo))));
        Assert.Equal(a.SourcePlateInfos.Select(Units), b.SourcePlateInfos.Select(Units));
        Assert.Equal(a.AnserPlateInfos.Select(x => (x.FixedInfo, x.AnserIndex)), b.AnserPlateInfos.Select(x => (x.FixedInfo, x.AnserIndex)));
    }

    /// <summary>
    /// Flattens the units, in order, into one string so that plates compare by value. A field added
    /// to UnitInfo is not covered until it is added here.
    /// </summary>
    private static string Units(PlateInfo p) =>
        string.Join(";", p.UnitInfos.Select(u => $"{u.Position.x},{u.Position.y},{u.Rotation},{u.PlateUnitType},{u.Attribute},{u.BoardType}"));

    [Fact]
    public void Any_sequence_of_edits_undone_to_the_start_gives_back_the_first_file_byte_for_byte()
    {
        string stagePath = Path.Combine(ContentFolder, "Level0", "Stage0.json");
        StageInfo start = StageFile.ReadFile(stagePath).Stage!.Value;
        // Random runs of 1 to 25 edits: kind picks one of the ten arms below, a (0 to 8) and b (0
        // to 5) are its raw arguments. CsCheck may run samples on several threads, so each sample
        // builds its own history and shares just the start stage.
        Gen.Select(Gen.Int[0, 9], Gen.Int[0, 8], Gen.Int[0, 5], (kind, a, b) => (kind, a, b)).Array[1, 25].Sample(edits =>
        {
            var history = new EditHistory<LevelDocument>(LevelDocument.FromStage(start));
            string first = history.Current.ToText();
            foreach ((int kind, int a, int b) in edits)
            {
                LevelDocument d = history.Current;
                // Math.Max(1, ...) keeps the remainder defined when the list is empty; index 0 is
                // then passed although nothing is there. RemovePlate and RemovePallet get a as it
                // is, and DropPlate may get a cell off the board, such as (5, 3) on a board of
                // size 3, so the edits have to cope with targets that do not exist.
                history.Apply(kind switch
                {
                    0 => d.RotatePlate(a % Math.Max(1, d.Board.Length), b % 2 == 0),
                    1 => d.DropPlate(a % Math.Max(1, d.Board.Length), new Vec2i(b, a % 4)),
                    2 => d.RemovePlate(a),
                    3 => d.AddAnswer(a % Math.Max(1, d.Pallet.Length)),
                    4 => d.RemovePallet(a),
                    5 => d.ChangeBoardSize(1 + b),
                    6 => d.AddPallet(new PlateInfo([new UnitInfo(new Vec2i(0, 0), 45f * a, PlateUnitType.Board, LightAttribute.Blue)])),
                    7 => d.SetShowHint(b),
                    8 => d.AddFixed(d.Pallet.IsEmpty ? new PlateInfo([]) : d.Pallet[0]),
                    _ => d.ChangeUnitSize(1 + b),
                });
            }
            // Undo returns false at the start of the history. A history that dropped old steps
            // would stop short of the first document, so it must hold at least the 25 edits a run
            // can have.
            while (history.Undo()) { }
            Assert.Equal(first, history.Current.ToText());
        });
    }

    /// <summary>A packaged stage with its answer plates taken off: two balls loop, one leaves the board.</summary>
    private static LevelDocument LoopingBoard()
    {
        LevelDocument doc = LevelDocument.FromStage(StageFile.ReadFile(Path.Combine(ContentFolder, "Level1", "Stage91.json")).Stage!.Value);
        while (doc.Board.ToList().FindIndex(p => !p.IsFixed) is int i && i >= 0) doc = doc.RemovePlate(i);
        return doc;
    }

    [Fact]
    public void A_looping_ball_goes_round_again_and_a_ball_that_leaves_the_board_ends_off_it()
    {
        LevelDocument doc = LoopingBoard();
        LevelTrace trace = LevelTrace.Run(doc)!;
        int side = doc.BoardSize * doc.UnitSize;
        List<LightBallResult> loops = trace.Result.LightBallResults.Where(b => b.ResultState == LightBallResultState.Roop).ToList();
        Assert.Equal(2, loops.Count);
        foreach (LightBallResult loop in loops)
        {
            // Length is one full lap. A looping ball counts as arrived once it has gone round, at
            // lap + 1.5 but not at half a lap, yet its position goes on: three and a half laps
            // give the same point as half a lap.
            float lap = BallPath.Length(loop);
            Assert.False(BallPath.At(loop, lap * 0.5f).Arrived);
            Assert.True(BallPath.At(loop, lap + 1.5f).Arrived);
            // The second lap passes the same points as the first.
            Assert.Equal(BallPath.At(loop, 1.5f).Point, BallPath.At(loop, lap + 1.5f).Point);
            Assert.Equal(BallPath.At(loop, lap * 0.5f).Point, BallPath.At(loop, 3 * lap + lap * 0.5f).Point);
        }
        // Single also demands that no other destroyed ball ends off the board. At distance 0 the
        // same ball is still on it, so it left by moving.
        LightBallResult gone = trace.Result.LightBallResults.Single(b => b.ResultState == LightBallResultState.Destroyed && !BallPath.IsOnBoard(BallPath.At(b, 1000f).Point, side));
        Assert.True(BallPath.IsOnBoard(BallPath.At(gone, 0f).Point, side));
    }

    [Fact]
    public void A_trace_verdict_goes_from_the_status_line_when_the_board_changes()
    {
        using var dir = new TempFolder();
        var lg = new LGManager(dir.Path, dir.Path);
        Assert.True(lg.Load(Path.Combine(ContentFolder, "Level0", "Stage0.json")));
        // The changes run in this order on one stage: undo takes back the turn made before it, and
        // the last one needs a plate in pallet slot 0.
        var changes = new (string Name, Action Change)[]
        {
            ("turn", () => { lg.ClickCell(lg.Document.Board[0].Cell); lg.RotateSelected(true); }),
            ("undo", () => lg.Undo()),
            ("board size", () => lg.ChangeBoardSize(lg.Document.BoardSize + 1)),
            ("answer", () => { lg.SelectList(false, 0); lg.PalletToBoard(); }),
        };
        foreach ((string name, Action change) in changes)
        {
            lg.ToggleTrace();
            lg.TraceFinished();
            Assert.StartsWith("Trace finished", lg.Status, StringComparison.Ordinal);
            Assert.NotNull(lg.ShownTrace);
            change();
            Assert.False(lg.Status.StartsWith("Trace", StringComparison.Ordinal), name + ": " + lg.Status);
            Assert.Null(lg.ShownTrace);
        }
        // Selecting changes nothing on the board: the verdict stays.
        lg.ToggleTrace();
        lg.ClickCell(new Vec2i(0, 0));
        Assert.StartsWith("Trace: ", lg.Status, StringComparison.Ordinal);
    }

    [Fact]
    public void A_failed_save_or_open_keeps_the_chooser_open_and_names_the_file_it_was_about()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File("taken.json"));
        File.WriteAllText(dir.File("broken.json"), "{ not a stage");
        var lg = new LGManager(dir.Path, dir.Path);
        lg.Edit(d => d.SetShowHint(2));

        lg.SaveAs();
        // The typed name becomes taken.json, which is a folder, so the write fails. The status
        // must name that target and not a temporary file, and no temporary file may stay behind.
        lg.Chooser.Name = "taken";
        lg.ConfirmChooser();
        Assert.Equal(ChooserMode.Save, lg.ChooserOpen);
        Assert.StartsWith("Not saved", lg.Status);
        Assert.DoesNotContain(".tmp", lg.Status);
        Assert.Contains(dir.File("taken.json"), lg.Status);
        Assert.False(File.Exists(dir.File("taken.json.tmp")));

        lg.CancelChooser();
        lg.ShowChooser(ChooserMode.Open);
        lg.Chooser.Name = "broken.json";
        lg.ConfirmChooser();
        Assert.Equal(ChooserMode.Open, lg.ChooserOpen);
        Assert.StartsWith("Not loaded", lg.Status);
        lg.Chooser.Name = "";
        lg.CancelChooser();
        Assert.Null(lg.ChooserOpen);
    }

    [Fact]
    public void Save_as_starts_in_the_current_files_folder_and_an_untitled_stage_in_the_editors_own()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File("Level0"));
        Directory.CreateDirectory(dir.File("Level1"));
        File.WriteAllText(dir.File("Level0.json"), LevelDocument.Empty().ToText());
        var lg = new LGManager(dir.Path, dir.Path);

        // Browsing into a folder and back out with Cancel is forgotten by the next chooser.
        lg.ShowChooser(ChooserMode.Open);
        // Choosing a folder entry moves the chooser into it; the cancelled visit to Level1 must
        // not be where SaveAs starts.
        lg.Chooser.Choose(lg.Chooser.Entries.Single(e => e.Name == "Level1"));
        lg.CancelChooser();
        lg.SaveAs();
        Assert.Equal(dir.Path, lg.Chooser.Folder);
        lg.CancelChooser();

        Assert.True(lg.Load(dir.File("Level0.json")));
        lg.ShowChooser(ChooserMode.Open);
        lg.Chooser.Choose(lg.Chooser.Entries.Single(e => e.Name == "Level0"));
        lg.CancelChooser();
        lg.SaveAs();
        Assert.Equal((dir.Path, "Level0.json"), (lg.Chooser.Folder, lg.Chooser.Name));
    }

    [Fact]
    public void The_library_says_in_the_window_what_it_left_out_and_reads_the_folder_again_on_request()
    {
        using var dir = new TempFolder();
        string plates = Path.Combine(dir.Path, "PlateData");
        var missing = new LGManager(dir.Path, plates);
        Assert.Equal("Library: there is no plate folder " + plates, missing.Status);

        Directory.CreateDirectory(plates);
        File.WriteAllText(Path.Combine(plates, "good.json"), StageFile.WritePlate(new GeneratePlateInfo(Plate(PlateUnitType.Goal), 3)));
        // A plate that can't be read is left out and named with its reason, while the good one
        // beside it is still listed.
        File.WriteAllText(Path.Combine(plates, "bad.json"), "{ not a plate");
        var lg = new LGManager(dir.Path, plates);
        Assert.Equal(["good.json"], lg.Library.Select(l => l.Name));
        Assert.StartsWith("bad.json: ", Assert.Single(lg.LibraryProblems));
        Assert.StartsWith("Library: bad.json: ", lg.Status);

        File.Delete(Path.Combine(plates, "bad.json"));
        File.WriteAllText(Path.Combine(plates, "added.json"), StageFile.WritePlate(new GeneratePlateInfo(Plate(PlateUnitType.Launcher), 3)));
        // Slot 0 is good.json now but added.json after the reload, since the names are in order,
        // so the selection has to be dropped.
        lg.SelectList(true, 0);
        lg.ReloadLibrary();
        Assert.Equal(["added.json", "good.json"], lg.Library.Select(l => l.Name));
        Assert.Empty(lg.LibraryProblems);
        Assert.Null(lg.ListSelection);
    }
}
