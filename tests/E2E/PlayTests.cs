/*
 * Starts the game on a chosen stage with a temporary home folder, plays it by mouse or keys, and
 * checks the outcome in the log, in captured pixels and in the stored save. Enter waits until a
 * stage is ready; World, Cell and Slot then turn board positions into canvas points to aim at or
 * measure. Log lines decide when a test goes on, and pixel counts show that something was drawn.
 * Sleeps cover gaps that no log line marks, so an action moved ahead of its sleep may meet a board
 * still in motion. Each test makes its own home and deletes it in a finally block.
 */
using DQ.MZ.Scenes.Play;
using DQ.MZ.Scenes.Ui;
using Nexo;
using Xunit.Abstractions;

namespace E2E;

/// <summary>
/// Play in a real window from a fresh profile with real input: both tutorial stages by mouse and by
/// keyboard alone, a failed launch restored, a right-click turn, undo and redo, a hint replacing the
/// player's plate, and clears whose stars are read back from the decrypted save.
/// </summary>
public class PlayTests
{
    private readonly ITestOutputHelper _out;

    public PlayTests(ITestOutputHelper output) => _out = output;

    // The play camera shows 80 world units over the 1920 reference rows; the board is 40 wide round (0, 6).
    private const float RefPerUnit = 1920f / 80f;

    /// <summary>
    /// World y grows upwards and canvas y downwards, hence the minus sign. With 24 canvas units to
    /// a world unit, the board's centre (0, 6) lands on (540, 816).
    /// </summary>
    private static Vec2 World(float x, float y) => new(540f + x * RefPerUnit, 960f - y * RefPerUnit);

    /// <summary>
    /// The half moves the point from a cell's corner to its centre, and row 0 is the bottom row.
    /// Cell(3, 1, 0) is world (0, -7.33), so canvas (540, 1136); Cell(4, 1, 3) is world (-5, 21),
    /// so canvas (420, 456).
    /// </summary>
    private static Vec2 Cell(int side, int x, int y) => World(-20f + (x + 0.5f) * 40f / side, 6f - 20f + (y + 0.5f) * 40f / side);

    // These stages have one pallet plate; its slot sits in the middle of the pallet row.
    private static Vec2 Slot(int i) => World(i * 13.5f, -23f);

    /// <summary>
    /// The half size is in canvas units. A cell is 320 wide on a board of side 3 and 240 on one of
    /// side 4, so halves up to 160 and 120 stay inside the cell.
    /// </summary>
    private static RefRect Box(Vec2 c, float half) => new(c.X - half, c.Y - half, 2f * half, 2f * half);

    /// <summary>
    /// Returns as soon as the fragment is in the log. On a timeout the whole log goes to the test
    /// output first, because Assert.Fail throws and nothing after it would run.
    /// </summary>
    private void Expect(GameSession game, string fragment, int ms = 20_000)
    {
        if (game.WaitForLog(fragment, ms)) return;
        _out.WriteLine(game.Output);
        Assert.Fail("The log never said \"" + fragment + "\".");
    }

    /// <summary>
    /// Pass true for firstStart on a new home, where the privacy dialog stands before the stage and
    /// has to be answered. A second session on the same home gets false, since the answer was given
    /// in the first.
    /// </summary>
    private void Enter(GameSession game, int level, int stage, bool firstStart)
    {
        if (firstStart)
        {
            Expect(game, "dialog: Privacy Policy shown");
            // The log line comes when the dialog is shown; the pause lets it become ready for the
            // key.
            Thread.Sleep(700);
            game.Key("Return");
        }
        Expect(game, "stage: loaded " + level + "-" + stage);
        // The fade and the board growing in.
        Thread.Sleep(1200);
    }

    /// <summary>Keeps a capture as a PPM picture in the temporary folder, to look at when a check fails.</summary>
    private static void Keep(Shot shot, string name)
    {
        string path = Path.Combine(Path.GetTempPath(), "lumaze-e2e-" + name + ".ppm");
        using var f = File.Create(path);
        // A binary PPM has a short text header with the width, the height and the highest channel
        // value, followed directly by three bytes for each pixel, top row first.
        byte[] head = System.Text.Encoding.ASCII.GetBytes("P6\n" + shot.Width + " " + shot.Height + "\n255\n");
        f.Write(head);
        // One row buffer is filled anew for each line. Pixel x starts at byte 3x, so pixel 2 takes
        // bytes 6 to 8.
        var row = new byte[shot.Width * 3];
        for (int y = 0; y < shot.Height; y++)
        {
            for (int x = 0; x < shot.Width; x++)
            {
                (int r, int g, int b) = shot.Pixel(x, y);
                row[x * 3] = (byte)r;
                row[x * 3 + 1] = (byte)g;
                row[x * 3 + 2] = (byte)b;
            }
            f.Write(row);
        }
    }

    /// <summary>
    /// Reads the save afresh on each call and builds the key from both numbers, so level 0, stage 1
    /// is looked up as MZ_L0_S1_S.
    /// </summary>
    private static string Stored(string home, int level, int stage) => StoredSave.Read(home)["MZ_L" + level + "_S" + stage + "_S"];

    [SkippableFact]
    public void Both_tutorials_step_by_step_with_the_mouse_store_three_stars()
    {
        Tools.Require();
        // Both sessions of this test run on this one home, so the second finds the first one's
        // save and the last checks can read both stages.
        string home = Directory.CreateTempSubdirectory("lumaze-play").FullName;
        try
        {
            using (GameSession game = GameSession.StartIn(home, "--play", "0", "0"))
            {
                Enter(game, 0, 0, true);
                // Taken before any input, this picture is also the baseline for the plate check
                // after the clear.
                Shot before = game.Capture();
                Keep(before, "tutorial");
                // The board, its walls and plates are drawn over the dark backdrop.
                Assert.True(before.CountBright(new RefRect(40f, 300f, 1000f, 1040f), 90f) > 3000, "the board is not drawn");
                // The tutorial dims everything but the pallet plate and cell (1, 0).
                Assert.True(before.CountBright(Box(Cell(3, 1, 2), 60f), 120f) < before.CountBright(Box(Cell(3, 1, 0), 60f), 120f) + 1,
                    "the mask does not dim the board beyond the step's cell");
                game.Drag(Slot(0), Cell(3, 1, 0));
                Thread.Sleep(500);
                game.Click(PlayLayout.Launch);
                Expect(game, "stage: launched 0-0");
                Expect(game, "stage: cleared 0-0 with 3 stars");
                Shot cleared = game.Capture();
                // The box lies inside the cell, 160 canvas units wide in a cell of 320, so changes
                // in neighbouring cells are not counted.
                Assert.True(cleared.CountChanged(before, Box(Cell(3, 1, 0), 80f)) > 200, "the plate on (1, 0) is not drawn");
            }
            // The first session is closed before this one opens the same home. The dialog was
            // answered there, so Enter is told not to wait for it.
            using (GameSession game = GameSession.StartIn(home, "--play", "0", "1"))
            {
                Enter(game, 0, 1, false);
                game.Drag(Slot(0), Cell(3, 1, 0));
                Thread.Sleep(500);
                // The second plate comes from the same slot, so the slot must offer a plate again
                // after the first drop.
                game.Drag(Slot(0), Cell(3, 1, 1));
                Thread.Sleep(600);
                // The plate just dropped on (1, 1) is clicked twice before the launch. Without the
                // pause before this, the first click could come while the drop is still settling.
                Vec2 c = Cell(3, 1, 1);
                game.Click(c.X, c.Y);
                game.Click(c.X, c.Y);
                Thread.Sleep(600);
                game.Click(PlayLayout.Launch);
                Expect(game, "stage: cleared 0-1 with 3 stars");
            }
            // Both sessions have ended by now, so the save is read with no game running on it.
            // Contains looks for the digit anywhere in the stored text.
            Assert.Contains("3", Stored(home, 0, 0));
            Assert.Contains("3", Stored(home, 0, 1));
            _out.WriteLine("stored: " + Stored(home, 0, 0) + " / " + Stored(home, 0, 1));
        }
        finally
        {
            Tools.DeleteFolder(home);
        }
    }

    [SkippableFact]
    public void Both_tutorials_by_keyboard_alone()
    {
        Tools.Require();
        string home = Directory.CreateTempSubdirectory("lumaze-play-keys").FullName;
        try
        {
            using (GameSession game = GameSession.StartIn(home, "--play", "0", "0"))
            {
                Enter(game, 0, 0, true);
                Shot start = game.Capture();
                // These four keys put the plate on cell (1, 0) with no pointer involved; the
                // capture after them is compared with the one taken before.
                foreach (string key in new[] { "Return", "Tab", "Right", "Return" }) game.Key(key);
                Thread.Sleep(500);
                Shot cursor = game.Capture();
                // Kept before the assertion, so the picture exists when the check fails.
                Keep(cursor, "cursor");
                // The plate and the yellow cursor ring are on cell (1, 0) now.
                Assert.True(cursor.CountChanged(start, Box(Cell(3, 1, 0), 140f)) > 300, "no cursor or plate is drawn on (1, 0)");
                game.Key("space");
                Expect(game, "stage: cleared 0-0 with 3 stars");
            }
            using (GameSession game = GameSession.StartIn(home, "--play", "0", "1"))
            {
                Enter(game, 0, 1, false);
                foreach (string key in new[] { "Return", "Tab", "Right", "Return" }) game.Key(key);
                Thread.Sleep(500);
                // This second run of keys starts from where the first left the focus and the
                // cursor, so the two groups can't be swapped or sent alone.
                foreach (string key in new[] { "Tab", "Return", "Tab", "Up", "Return" }) game.Key(key);
                Thread.Sleep(700);
                game.Key("space");
                // Stage 0-0 clears after one space, while here a second follows 600 ms later and
                // the clear is awaited after that one.
                Thread.Sleep(600);
                game.Key("space");
                Expect(game, "stage: cleared 0-1 with 3 stars");
            }
        }
        finally
        {
            Tools.DeleteFolder(home);
        }
    }

    [SkippableFact]
    public void A_failed_launch_is_restored_a_right_click_turns_undo_and_redo_follow_and_the_clear_stores_its_stars()
    {
        Tools.Require();
        string home = Directory.CreateTempSubdirectory("lumaze-play-run").FullName;
        try
        {
            using GameSession game = GameSession.StartIn(home, "--play", "1", "0");
            Enter(game, 1, 0, true);
            // Dropping the plate here is not enough to win: the first launch has to fail, and the
            // same cell clears once the plate has been turned.
            Vec2 answer = Cell(4, 1, 3);
            game.Drag(Slot(0), answer);
            Thread.Sleep(500);
            Shot placed = game.Capture();
            game.Click(PlayLayout.Launch);
            Expect(game, "stage: failed 1-0");
            Thread.Sleep(1200);
            Shot restored = game.Capture();
            // The area spans 40 to 1040 across and 300 to 1340 down, which frames the board (60 to
            // 1020, 336 to 1296) with a small margin. The limit leaves room for small differences
            // between two captures of the same board.
            Assert.True(restored.CountChanged(placed, new RefRect(40f, 300f, 1000f, 1040f)) < 4000, "the board did not come back after the failure");

            game.RightClick(answer.X, answer.Y);
            // Undo waits for a turn to finish, which on a busy machine takes longer than it should.
            Shot turned = game.CaptureSettled(Box(answer, 110f));
            Keep(restored, "restored");
            Keep(turned, "turned");
            _out.WriteLine(game.Output);
            Assert.True(turned.CountChanged(restored, Box(answer, 110f)) > 150, "the right click did not turn the plate");
            // The turn has to be settled before this key, or the undo may not be taken.
            game.Tap("ctrl+z");
            Expect(game, "stage: undo");
            // The undone board is measured against the picture from before the turn, with the same
            // box and the same figure of 150: above it counts as turned, below it as turned back.
            Shot undone = game.CaptureSettled(Box(answer, 110f));
            Assert.True(undone.CountChanged(restored, Box(answer, 110f)) < 150, "undo did not turn the plate back");
            // Redo brings back the turn that the next launch needs. With the turn still undone,
            // the plate would stand as it did in the failed launch.
            game.Tap("ctrl+y");
            Expect(game, "stage: redo");
            Thread.Sleep(600);

            game.Click(PlayLayout.Launch);
            Expect(game, "stage: cleared 1-0 with 3 stars");
            // The game is still running here, so the save is read a moment after the clear is
            // logged.
            Thread.Sleep(300);
            Assert.Contains("3", Stored(home, 1, 0));
            _out.WriteLine("stored: " + Stored(home, 1, 0) + ", hint currency " + StoredSave.Read(home)["MZ_KIREN"]);
        }
        finally
        {
            Tools.DeleteFolder(home);
        }
    }

    [SkippableFact]
    public void A_hint_replaces_the_players_plate_on_its_cell()
    {
        Tools.Require();
        string home = Directory.CreateTempSubdirectory("lumaze-play-hint").FullName;
        try
        {
            using GameSession game = GameSession.StartIn(home, "--play", "1", "0");
            Enter(game, 1, 0, true);
            Vec2 answer = Cell(4, 1, 3);
            game.Drag(Slot(0), answer);
            Thread.Sleep(600);
            Shot mine = game.Capture();
            // The player's plate lies on its cell unturned, a position whose launch fails in the
            // test above. The clear below therefore depends on the hint having changed the plate,
            // and it still earns three stars.
            game.Click(PlayLayout.Hint);
            Expect(game, "stage: hint 1 on 1-0");
            Thread.Sleep(800);
            Shot hinted = game.Capture();
            Keep(mine, "mine");
            Keep(hinted, "hinted");
            Assert.True(hinted.CountChanged(mine, Box(answer, 110f)) > 150, "the hint plate does not look different from the player's");
            game.Click(PlayLayout.Launch);
            Expect(game, "stage: cleared 1-0 with 3 stars");
        }
        finally
        {
            Tools.DeleteFolder(home);
        }
    }
}
