/*
 * Takes three plates from the plate editor into a stage in the level editor, using three processes
 * that share one home and one work folder. The helpers turn layout rects into clicks and keys, and
 * Expect holds the test until the log confirms a step. The first process writes the plate files,
 * the second builds a stage from them and saves it, and the third loads that stage and traces it
 * again. The saved files are also read in the test process, to compare their contents with the
 * cells and turns that were clicked.
 */
using DQ.MZ.DataModel;
using DQ.MZ.Editing;
using DQ.MZ.LevelG;
using DQ.MZ.PlateG;
using DQ.MZ.Tools.Tests;
using Xunit.Abstractions;

namespace E2E;

/// <summary>
/// The authoring tools in a real window with real input: three plates composed and saved in the plate
/// editor, found in the level editor's library, built into a stage, traced to a clear, saved, the
/// editor closed and opened again on the same folders, the stage loaded, and the file checked by stagetool.
/// </summary>
public class EditorTests
{
    /// <summary>
    /// The titles begin with the document's name, which changes, so these patterns are tied only to
    /// the end of the title.
    /// </summary>
    private const string PlateWindow = " - plate editor$";
    private const string LevelWindow = " - level editor$";

    private readonly ITestOutputHelper _out;

    public EditorTests(ITestOutputHelper output) => _out = output;

    private static string ShotFolder
    {
        get
        {
            string dir = Path.Combine(AppContext.BaseDirectory, "shots");
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    /// <summary>
    /// The search covers the whole log of this session, so a fragment that was logged earlier
    /// passes at once. Wait for text that only the awaited step can write, such as a saved file's
    /// full path. On failure the full log goes to the test output.
    /// </summary>
    private void Expect(GameSession app, string fragment)
    {
        if (app.WaitForLog(fragment)) return;
        _out.WriteLine(app.Output);
        Assert.Fail("The log never said \"" + fragment + "\".");
    }

    /// <summary>
    /// The half second lets the window draw the last input before the picture is taken.
    /// </summary>
    private Shot Keep(GameSession app, string name)
    {
        Thread.Sleep(500);
        Shot shot = app.Capture();
        string path = Path.Combine(ShotFolder, name + ".png");
        shot.SavePng(path);
        _out.WriteLine("screenshot " + path);
        return shot;
    }

    /// <summary>The chooser's name field emptied and <paramref name="name"/> typed, then its OK button.</summary>
    private static void SaveUnder(GameSession app, string name)
    {
        app.Key("ctrl+shift+s");
        app.Click(EditorFrameBuilder.ChooserNameRect);
        // Backspace removes what is left of the caret, so the caret goes to the end of the offered
        // name first.
        app.Key("End");
        // The field takes one Backspace a frame, so each is a held press; "plate" is five letters.
        for (int i = 0; i < 7; i++) app.Key("BackSpace");
        app.Type(name);
        app.Click(EditorFrameBuilder.ChooserOkRect);
    }

    /// <summary>A plate of one red unit on <paramref name="cell"/>, its type picked on the panel, optionally turned 45° left.</summary>
    private static void ComposePlate(GameSession app, int typeOption, (int X, int Y) cell, bool turnLeft = false)
    {
        // Starting from a new document keeps each plate to a single unit, which the later reads of
        // Units[0] rely on.
        app.Key("ctrl+n");
        app.Click(PlateEditorLayout.Type(typeOption));
        app.Click(PlateEditorLayout.Color(4));
        // The turn is chosen before the cell is clicked, so the unit is placed already turned.
        if (turnLeft) app.Click(PlateEditorLayout.TurnLeft);
        app.Click(PlateEditorLayout.Cell(PlateDocument.DefaultSeparateNum, cell.X, cell.Y));
        app.Click(PlateEditorLayout.Apply);
    }

    /// <summary>
    /// Right only for a board of the default size, which the new stage in this test has.
    /// </summary>
    private static RefRect BoardCell(int x, int y) => LevelEditorLayout.Cell(LevelDocument.DefaultBoardSize, x, y);

    /// <summary>Selects the plate on (0, 0), where new plates land, and moves it to (<paramref name="x"/>, <paramref name="y"/>) with a click.</summary>
    private static void MoveFromCorner(GameSession app, int x, int y)
    {
        app.Click(BoardCell(0, 0));
        app.Click(BoardCell(x, y));
    }

    [SkippableFact]
    public void A_plate_composed_and_saved_becomes_part_of_a_stage_that_traces_to_a_clear_survives_a_restart_and_passes_stagetool()
    {
        Tools.Require();
        string home = Directory.CreateTempSubdirectory("lumaze-editors").FullName;
        string stages = Path.Combine(home, "work", "StageAssets");
        // The level editor is started with the stages folder alone, and its log must name this
        // folder as the source of plates. The two therefore have to stay side by side under these
        // names.
        string plates = Path.Combine(home, "work", "PlateData");
        Directory.CreateDirectory(stages);
        Directory.CreateDirectory(plates);
        try
        {
            using (GameSession pg = GameSession.StartWindow(home, PlateWindow, "--plate-editor", plates))
            {
                Expect(pg, "plate editor: opened in " + plates);
                Assert.Equal("untitled - plate editor", pg.WindowName());
                ComposePlate(pg, 1, (0, 1));
                Assert.Equal("untitled * - plate editor", pg.WindowName());
                Keep(pg, "editor-1-plate-launcher");
                SaveUnder(pg, "launcher");
                Expect(pg, "plate editor: saved " + Path.Combine(plates, "launcher.json"));
                Assert.Equal("launcher.json - plate editor", pg.WindowName());

                ComposePlate(pg, 2, (1, 1));
                SaveUnder(pg, "goal");
                Expect(pg, "plate editor: saved " + Path.Combine(plates, "goal.json"));

                ComposePlate(pg, 0, (1, 1), turnLeft: true);
                Keep(pg, "editor-2-plate-mirror");
                SaveUnder(pg, "mirror");
                Expect(pg, "plate editor: saved " + Path.Combine(plates, "mirror.json"));
                Assert.Equal(0, pg.SignalAndWait(15, TimeSpan.FromSeconds(15)));
            }
            // A file that does not parse gives null, which is turned into an exception carrying
            // the reader's message.
            PlateDocument mirror = PlateDocument.Read(File.ReadAllBytes(Path.Combine(plates, "mirror.json")), out string plateError)
                                   ?? throw new InvalidOperationException("mirror.json: " + plateError);
            // The unit sits on the clicked cell, and one turn to the left is stored as +45.
            Assert.Equal((1, 1, 45f), (mirror.Units[0].Position.x, mirror.Units[0].Position.y, mirror.Units[0].Rotation));

            string saved = Path.Combine(stages, "Level0.json");
            using (GameSession lg = GameSession.StartWindow(home, LevelWindow, "--level-editor", stages))
            {
                Expect(lg, "level editor: opened in " + stages + ", plates from " + plates);
                Keep(lg, "editor-3-level-library");
                // The library lists goal.json, launcher.json, mirror.json in that order.
                lg.Click(LevelEditorLayout.ListRow(true, 1));
                lg.Click(LevelEditorLayout.LibraryToBoard);
                // The corner must be emptied before the next plate is brought in, since new plates
                // land there and MoveFromCorner takes whatever lies on it.
                MoveFromCorner(lg, 0, 1);
                lg.Click(LevelEditorLayout.ListRow(true, 0));
                lg.Click(LevelEditorLayout.LibraryToBoard);
                MoveFromCorner(lg, 2, 2);
                lg.Click(LevelEditorLayout.ListRow(true, 2));
                // The mirror goes through the pallet instead of straight to the board. That makes
                // it a source plate with an answer, while the launcher and the goal become fixed
                // plates.
                lg.Click(LevelEditorLayout.LibraryToPallet);
                lg.Click(LevelEditorLayout.ListRow(false, 0));
                lg.Click(LevelEditorLayout.PalletToBoard);
                // The answer plate goes to its cell by a mouse drag.
                RefRect from = BoardCell(0, 0), to = BoardCell(2, 1);
                lg.Drag(new Vec2(from.CenterX, from.CenterY), new Vec2(to.CenterX, to.CenterY));
                Assert.Equal("untitled * - level editor", lg.WindowName());

                lg.Key("space");
                // The verdict is logged before the trace has finished drawing, so the picture
                // between the two waits shows it under way. Neither fragment contains the other,
                // so the second wait cannot be met by the first line.
                Expect(lg, "level editor: trace CLEAR");
                Keep(lg, "editor-4-level-tracing");
                Expect(lg, "level editor: trace finished: CLEAR");
                Shot cleared = Keep(lg, "editor-5-level-cleared");
                Assert.True(cleared.CountBright(EditorFrameBuilder.StatusRect, 120f) > 200, "the status words are not drawn");

                // The stage has no file yet, so saving opens the chooser. OK accepts the name it
                // offers, which has to be Level0.json for the expected path to match.
                lg.Key("ctrl+s");
                lg.Click(EditorFrameBuilder.ChooserOkRect);
                Expect(lg, "level editor: saved " + saved);
                Assert.Equal("Level0.json - level editor", lg.WindowName());
                Assert.Equal(0, lg.SignalAndWait(15, TimeSpan.FromSeconds(15)));
            }

            // A new process starts with an empty log, so the trace awaited below cannot be the one
            // from the previous run.
            using (GameSession lg = GameSession.StartWindow(home, LevelWindow, "--level-editor", stages))
            {
                Expect(lg, "level editor: opened in " + stages);
                lg.Key("ctrl+o");
                Keep(lg, "editor-6-level-chooser");
                // Level0.json is the only file the test has put in this folder, so it is the first
                // row.
                lg.Click(EditorFrame.ChooserRowRect(0));
                lg.Click(EditorFrameBuilder.ChooserOkRect);
                Expect(lg, "level editor: loaded " + saved);
                Assert.Equal("Level0.json - level editor", lg.WindowName());
                lg.Key("space");
                Expect(lg, "level editor: trace CLEAR");
                Keep(lg, "editor-7-level-reloaded");
            }

            StageToolChecks.AssertPasses(saved);
            StageInfo stage = StageFile.ReadFile(saved).Stage!.Value;
            // The two fixed plates are the launcher and the goal.
            Assert.Equal(2, stage.FixedPlateInfos.Length);
            Assert.Equal(mirror.Units[0].Rotation, Assert.Single(stage.SourcePlateInfos).UnitInfos[0].Rotation);
            AnswerPlateInfo answer = Assert.Single(stage.AnserPlateInfos);
            // The answer lies on the cell the drag ended on, (2, 1), and its index 0 points to the
            // only plate on the pallet.
            Assert.Equal((2, 1, 0), (answer.FixedInfo.Position.x, answer.FixedInfo.Position.y, answer.AnserIndex));
        }
        finally
        {
            Tools.DeleteFolder(home);
        }
    }
}
