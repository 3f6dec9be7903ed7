/*
 * Plays through the tutorial by keyboard and then uses the buttons of the result and title
 * screens, checking what leaves the game as well as what it draws. Expect keeps each step behind
 * the log line of the one before. The long test runs in a single session: the share needs the
 * result screen of the second stage, and the achievements overlay needs the title that follows it.
 * The other test starts the game with an unusable cache folder to reach the error path. Rectangles
 * come from the game's own scene builders, so a changed layout moves the clicks and the measured
 * areas with it.
 */
using System.Text.Json;
using DQ.MZ.Common;
using DQ.MZ.Scenes.Achievements;
using DQ.MZ.Scenes.Result;
using DQ.MZ.Scenes.Title;
using DQ.MZ.Scenes.Ui;
using Xunit.Abstractions;

namespace E2E;

/// <summary>
/// The platform services in a real window from a fresh profile: both tutorial stages cleared by
/// keyboard, then a share from the result screen (text on the X clipboard, a card in the cache
/// folder), the review button hidden without an address, and the achievements overlay from the
/// title with the first achievement earned and dated.
/// </summary>
public class ServicesTests
{
    /// <summary>
    /// Logged when the confirmation is answered and the title takes over; the start button is not
    /// clicked before it.
    /// </summary>
    private const string ToTitle = "scene: ConfirmScene -> TitleScene";

    private readonly ITestOutputHelper _out;

    public ServicesTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// Puts the full log into the test output before failing, since Assert.Fail throws.
    /// </summary>
    private void Expect(GameSession game, string fragment, int ms = 20_000)
    {
        if (game.WaitForLog(fragment, ms)) return;
        _out.WriteLine(game.Output);
        Assert.Fail("The log never said \"" + fragment + "\".");
    }

    /// <summary>
    /// Returns the same capture it saves, so the picture kept for a person is the one the
    /// assertions measured. The file is overwritten on the next run.
    /// </summary>
    private static Shot Keep(GameSession game, string name)
    {
        Shot shot = game.Capture();
        shot.SavePng(Path.Combine(Path.GetTempPath(), "lumaze-e2e-services-" + name + ".png"));
        return shot;
    }

    // The middle of the toast's pill, where its message is written.
    private static readonly RefRect Toast = new(
        PlatformServicesBuilder.ToastRect.X + 70f, PlatformServicesBuilder.ToastRect.Y + 20f,
        PlatformServicesBuilder.ToastRect.W - 140f, PlatformServicesBuilder.ToastRect.H - 40f);

    /// <summary>
    /// Where the card is expected for a session started on this home; the second test points the
    /// cache elsewhere and doesn't use this path.
    /// </summary>
    private static string CardPath(string home) => Path.Combine(home, "cache", "lumaze", "shareimage.png");

    /// <summary>
    /// Needs the result screen of stage 0-1 to be showing, because the expected text names that
    /// stage. It checks the clipboard text, then the card's file format, then the painted words.
    /// </summary>
    private void ShareFromResult(GameSession game, string home)
    {
        game.Click(ResultSceneBuilder.ShareRect);
        Expect(game, "share: card written to");
        // The card's log line comes first; the pause lets the toast appear for the kept picture.
        Thread.Sleep(400);
        Keep(game, "share-toast");
        string? clip = game.ReadClipboard();
        _out.WriteLine("clipboard: " + clip);
        // Players see stages counted from one, so stage index 1 of level 0 reads as "Easy stage
        // 2".
        Assert.Equal("I cleared Easy stage 2 in Lumaze with 3 of 3 stars!", clip);

        string card = CardPath(home);
        Assert.True(File.Exists(card), "no card at " + card);
        byte[] png = File.ReadAllBytes(card);
        // The eight bytes that begin every PNG file.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        // After the 8 signature bytes come 4 bytes of chunk length, so the type of the first chunk
        // starts at byte 12. Its data follows at 16 with the width and at 20 with the height, both
        // big-endian.
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(png, 12, 4));
        Assert.Equal(600, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(800, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        // The home folder is deleted when the test ends, so a copy is kept where a person can
        // still look at it.
        File.Copy(card, Path.Combine(Path.GetTempPath(), "lumaze-e2e-services-card.png"), overwrite: true);

        // The window's text painter wrote the game's name in the wall cyan and the stage in white above the board.
        Shot picture = Shot.Load(card);
        // Rows 30 to 104 are searched for cyan and rows 105 to 164 for white, so neither text can
        // count for the other. A pixel of (90, 220, 255) is cyan here; white fails that test by
        // its red.
        int cyan = 0, white = 0;
        for (int y = 30; y < 165; y++)
            for (int x = 0; x < picture.Width; x++)
            {
                (int r, int g, int b) = picture.Pixel(x, y);
                if (y < 105 && g > 150 && b > 200 && r < 110) cyan++;
                if (y >= 105 && r > 200 && g > 200 && b > 200) white++;
            }
        _out.WriteLine("card text: " + cyan + " cyan, " + white + " white pixels");
        Assert.True(cyan > 1500, "the game's name is not painted on the card");
        Assert.True(white > 500, "the stage's name is not painted on the card");
        _out.WriteLine("card: " + png.Length + " bytes");
    }

    // The overlay is centred on the dialog canvas; its rows are given from its own top-left corner.
    private static RefRect OverlayRow(int i)
    {
        // Half of what the overlay leaves free on the 1080 by 1920 canvas is its offset. An
        // overlay 900 wide would start at 90, and a row at 30 inside it would be at 120.
        RefRect r = PlatformServicesBuilder.Row(i);
        float left = (1080f - PlatformServicesBuilder.Width) / 2f, top = (1920f - PlatformServicesBuilder.Height) / 2f;
        return new RefRect(left + r.X, top + r.Y, r.W, r.H);
    }

    // The accent cyan of an earned row's state, told apart from the white and pale blue texts by its weak red.
    private static int CountAccent(Shot shot, RefRect r)
    {
        (int x0, int y0, int x1, int y1) = shot.Bounds(r);
        // The far edges are left out by the loops. A pixel of (80, 200, 220) counts, as 80 is
        // below 0.55 * 200 = 110, while (180, 200, 220) does not.
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                (int red, int green, int blue) = shot.Pixel(x, y);
                if (green > 150 && blue > 170 && red < green * 0.55f) n++;
            }
        return n;
    }

    /// <summary>Thirteen rows each with a name and a state; only the first in the accent of an earned one.</summary>
    private static void ReadOverlay(Shot overlay)
    {
        // The fixed number guards the layout checks below: if an achievement is added or removed,
        // this fails first, and the check under the last row has to be looked at again.
        int rows = AchievementRules.All.Count;
        Assert.Equal(13, rows);
        for (int i = 0; i < rows; i++)
        {
            RefRect row = OverlayRow(i);
            // The name is looked for in the left half of the row and the state in the right part,
            // from 62% of the width to 24 units before the edge. In a row 800 wide these are 24 to
            // 424 and 496 to 776, so they don't overlap.
            var name = new RefRect(row.X + 24f, row.Y + 8f, row.W * 0.5f, 52f);
            var state = new RefRect(row.X + row.W * 0.62f, row.Y + 8f, row.W * 0.38f - 24f, row.H - 16f);
            Assert.True(overlay.CountBright(name, 170f) > 60, "row " + i + " shows no name");
            Assert.True(overlay.CountBright(state, 120f) > 30, "row " + i + " shows no state");
            // Measured in the state area alone. The wide gap between the two limits, above 150 for
            // the earned row and below 10 for the others, leaves room for stray edge pixels.
            int accent = CountAccent(overlay, state);
            if (i == 0) Assert.True(accent > 150, "the first achievement is not shown as earned (" + accent + " accent pixels)");
            else Assert.True(accent < 10, "row " + i + " is shown as earned (" + accent + " accent pixels)");
        }
        // Nothing is listed after the thirteenth row: the panel closes there.
        RefRect last = OverlayRow(rows - 1);
        // Looks at a strip from 60 to 140 units below the last row, clear of that row's own
        // border.
        Assert.True(overlay.CountBright(new RefRect(last.X, last.Bottom + 60f, last.W, 80f), 120f) < 20, "something is drawn below the last row");
    }

    /// <summary>The profile in the data folder holds the first achievement alone, dated during this run.</summary>
    private static void CheckDated(GameSession game, DateTime startedUtc)
    {
        // Read while the game is still running, so it shows that the achievement is stored when
        // earned and not just on exit.
        string file = Path.Combine(game.DataFolder, "achievements.json");
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(file));
        JsonProperty[] earned = [.. doc.RootElement.GetProperty("earned").EnumerateObject()];
        // Fails for an empty list as well as for a second entry.
        JsonProperty only = Assert.Single(earned);
        Assert.Equal(AchievementIds.achievement, only.Name);
        // A time stored without a zone is taken as UTC and one with a zone is converted, so the
        // comparison with UtcNow holds in any time zone.
        DateTime at = DateTime.Parse(only.Value.GetString()!, System.Globalization.CultureInfo.InvariantCulture,
            System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal);
        // Two seconds of slack on both sides allow for a stored time cut to whole seconds: a run
        // started at 12:00:00.8 may store 12:00:00.
        Assert.InRange(at, startedUtc.AddSeconds(-2), DateTime.UtcNow.AddSeconds(2));
    }

    [SkippableFact]
    public void Share_review_and_achievements_after_both_tutorial_stages()
    {
        Tools.Require();
        // Checked before anything is started, so a machine without the tool reports a skipped test
        // and not a failed one.
        Skip.If(Tools.Find("xclip") == null, "xclip is not installed (apt-get install xclip); the share test reads the clipboard with it.");
        string home = Directory.CreateTempSubdirectory("lumaze-services").FullName;
        try
        {
            // Must be taken before the game starts, as the lower bound for the achievement's date.
            DateTime startedUtc = DateTime.UtcNow;
            using GameSession game = GameSession.StartIn(home);
            Expect(game, "dialog: Privacy Policy shown");
            Thread.Sleep(700);
            game.Key("Return");
            Expect(game, ToTitle);
            Thread.Sleep(700);
            game.Click(TitleSceneBuilder.StartRect);
            Expect(game, "stage: loaded 0-0");
            Thread.Sleep(1200);
            foreach (string key in new[] { "Return", "Tab", "Right", "Return" }) game.Key(key);
            Thread.Sleep(500);
            game.Key("space");
            Expect(game, "result: level 0, stage 0, 3 stars");
            // The result is logged before its screen has finished appearing; a click sent at once
            // could come too early for the button.
            Thread.Sleep(2500);
            game.Click(ResultSceneBuilder.NextRect);
            Expect(game, "stage: loaded 0-1");
            Thread.Sleep(1200);
            foreach (string key in new[] { "Return", "Tab", "Right", "Return" }) game.Key(key);
            Thread.Sleep(500);
            // Continues from the focus and cursor that the keys above left behind, so both groups
            // are needed in this order.
            foreach (string key in new[] { "Tab", "Return", "Tab", "Up", "Return" }) game.Key(key);
            Thread.Sleep(700);
            game.Key("space");
            Thread.Sleep(600);
            game.Key("space");
            Expect(game, "result: level 0, stage 1, 3 stars");
            // Awaited after the second stage, because this achievement is earned by the clear that
            // ends the tutorial.
            Expect(game, "svc: achievement " + AchievementIds.achievement + " earned");
            Thread.Sleep(1500);
            // Taken while the toast is up, and used again below as the picture to compare with the
            // one without it.
            Shot earned = Keep(game, "result-earned-toast");
            Assert.True(earned.CountBright(Toast, 150f) > 800, "no toast tells of the earned achievement");

            // The toast is gone after its seconds; then the review corner is as empty as the veil.
            Shot result = game.CaptureUntil(s => s.CountBright(Toast, 150f) < 50, 8000);
            Keep(game, "result-no-review");
            Assert.True(result.CountBright(ResultSceneBuilder.ShareRect, 120f) > 300, "the share button is not drawn");
            // The low brightness limit of 60 would catch even a faint button, and fewer than 20
            // such pixels are allowed.
            Assert.True(result.CountBright(ResultSceneBuilder.ReviewRect, 60f) < 20, "something is drawn where the hidden review button would be");
            // The toast sits between the corner buttons and never covers them.
            Assert.True(earned.CountChanged(result, ResultSceneBuilder.ShareRect) < 40, "the toast covers the share button");
            // One capture has the toast and the other does not, so a toast reaching into this
            // corner would show up as changed pixels.
            Assert.True(earned.CountChanged(result, ResultSceneBuilder.ReviewRect) < 40, "the toast reaches into the review corner");
            // Clicks the empty corner to show that no invisible button answers there. The check
            // reads the whole log up to now, after a short wait for a reaction.
            game.Click(ResultSceneBuilder.ReviewRect);
            Thread.Sleep(300);
            Assert.DoesNotContain("review:", game.Output, StringComparison.Ordinal);

            // Comes after the toast checks, because sharing raises a toast of its own, and before
            // the title button, which leaves the result screen.
            ShareFromResult(game, home);

            game.Click(ResultSceneBuilder.TitleRect);
            Expect(game, "scene: ResultScene -> TitleScene");
            Thread.Sleep(900);
            game.Click(TitleSceneBuilder.AchieveRect);
            Expect(game, "dialog: Achievements shown");
            Thread.Sleep(900);
            Shot overlay = Keep(game, "achievements");
            // Both checks run while the overlay is open: first the rows as drawn, then the stored
            // file that has to agree with them.
            ReadOverlay(overlay);
            CheckDated(game, startedUtc);
            game.Key("Escape");
            // Closing with Escape is logged with the result -1.
            Expect(game, "dialog: Achievements hidden, result -1");
        }
        finally
        {
            Tools.DeleteFolder(home);
        }
    }

    [SkippableFact]
    public void A_card_that_cannot_be_written_still_shares_the_text_and_tells_of_the_error()
    {
        Tools.Require();
        Skip.If(Tools.Find("xclip") == null, "xclip is not installed (apt-get install xclip); the share test reads the clipboard with it.");
        // A plain file where the cache folder should be: no card can be written under it.
        string blocker = Path.Combine(Path.GetTempPath(), "lumaze-e2e-cache-" + Guid.NewGuid().ToString("N"));
        // The random part of the name keeps runs apart. A folder can't be created below a plain
        // file, so writing the card fails whatever rights the user has.
        File.WriteAllText(blocker, "not a folder");
        try
        {
            using GameSession game = GameSession.Start(new Dictionary<string, string> { ["XDG_CACHE_HOME"] = blocker }, "--play", "0", "0");
            Expect(game, "dialog: Privacy Policy shown");
            Thread.Sleep(700);
            game.Key("Return");
            Expect(game, "stage: loaded 0-0");
            Thread.Sleep(1200);
            foreach (string key in new[] { "Return", "Tab", "Right", "Return" }) game.Key(key);
            Thread.Sleep(500);
            game.Key("space");
            Expect(game, "result: level 0, stage 0, 3 stars");
            Thread.Sleep(2500);
            game.Click(ResultSceneBuilder.ShareRect);
            // The text and the card are separate outcomes: the copy has to succeed although the
            // card fails, and both lines are awaited before the dialog.
            Expect(game, "share: text copied to the clipboard");
            Expect(game, "share: the result card could not be written");
            Expect(game, "dialog: Describe shown");
            Thread.Sleep(900);
            Shot told = Keep(game, "share-error");
            // The area runs from 140 to 940 across and 700 to 1200 down, centred on the canvas
            // width, where the dialog's text is expected.
            Assert.True(told.CountBright(new RefRect(140f, 700f, 800f, 500f), 170f) > 1500, "no message is drawn over the result");
            Assert.Equal("I cleared Easy stage 1 in Lumaze with 3 of 3 stars!", game.ReadClipboard());
            // Checked after the error line, so a success message logged beside the failure would
            // be noticed.
            Assert.DoesNotContain("share: card written", game.Output, StringComparison.Ordinal);
            game.Key("Return");
            Expect(game, "dialog: Describe hidden");
        }
        finally
        {
            // The game has been disposed at the end of the try block, so nothing uses the path
            // when the file is removed.
            File.Delete(blocker);
        }
    }
}
