/*
 * Runs the game as a separate process through its first-start privacy question, once by mouse and
 * once by keys alone. Both tests have the same shape: a temporary data folder, game sessions run
 * one after another on it, and a delete in the finally block. Each session starts from what the
 * one before left in the folder, so their order matters. Progress is followed through lines in the
 * game's log, and the stored save is read only once a session has ended.
 */
using DQ.MZ.Scenes.Dialogs;
using Xunit.Abstractions;

namespace E2E;

/// <summary>
/// The game's first start in a real window, from a fresh data folder, with real input: the privacy
/// question, refusing it (the game closes), agreeing (the title), and what was stored.
/// </summary>
public class ShellTests
{
    private const string PrivacyShown = "dialog: Privacy Policy shown";
    private const string MessageShown = "dialog: Describe shown";
    private const string ToTitle = "scene: ConfirmScene -> TitleScene";

    private readonly ITestOutputHelper _out;

    public ShellTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// Index 0 agrees and index 1 refuses, as the mouse test uses them.
    /// </summary>
    private static RefRect PrivacyButton(int i) =>
        DialogsBuilder.OnCanvas(DialogsBuilder.PrivacyButton(i), DialogsBuilder.PrivacyWidth, DialogsBuilder.PrivacyHeight);

    private static RefRect MessageButton =>
        DialogsBuilder.OnCanvas(DialogsBuilder.PlaneButton(1, 0), DialogsBuilder.PlaneWidth, DialogsBuilder.PlaneHeight);

    /// <summary>The privacy dialog's panel, where its text is drawn.</summary>
    private static readonly RefRect PrivacyText = DialogsBuilder.OnCanvas(new RefRect(70f, 170f, 820f, 600f), DialogsBuilder.PrivacyWidth, DialogsBuilder.PrivacyHeight);

    private static readonly RefRect TitleArea = new(60f, 560f, 960f, 260f);

    /// <summary>
    /// Writes the whole game output to the test log before failing, because Assert.Fail throws and
    /// nothing after it would run.
    /// </summary>
    private void Expect(GameSession game, string fragment)
    {
        if (game.WaitForLog(fragment)) return;
        _out.WriteLine(game.Output);
        Assert.Fail("The log never said \"" + fragment + "\".");
    }

    /// <summary>
    /// A fixed pause between a log line and the next input or capture, since the log alone does not
    /// tell that the screen has caught up.
    /// </summary>
    private static void Settle() => Thread.Sleep(700);

    [SkippableFact]
    public void With_the_mouse_refusing_closes_the_game_the_next_start_asks_again_and_agreeing_reaches_the_title()
    {
        Tools.Require();
        string home = Directory.CreateTempSubdirectory("lumaze-shell").FullName;
        try
        {
            using (GameSession game = GameSession.StartIn(home))
            {
                Expect(game, PrivacyShown);
                Settle();
                // The returned shot is counted again below, so the assertion rests on the picture
                // itself and not on how the wait ended. In a view 720 pixels wide the scale is
                // 2/3, so the 820 × 600 panel covers about 547 × 400 pixels and 2000 bright ones
                // are roughly 1% of it.
                Shot asked = game.CaptureUntil(x => x.CountBright(PrivacyText, 140f) > 2000);
                Assert.True(asked.CountBright(PrivacyText, 140f) > 2000, "the privacy text is not drawn");
                game.Click(PrivacyButton(1));
                Expect(game, MessageShown);
                Settle();
                game.Click(MessageButton);
                Assert.Equal(0, game.WaitForExit(15_000));
                Assert.Contains("privacy policy was declined", game.Output);
            }
            // The refusal is stored as "False", yet the next session must still ask: only a stored
            // agreement skips the question.
            Assert.Equal("False", StoredSave.Read(home)["MZ_PRIVACY_POLICY_CONFIRM"]);

            using (GameSession game = GameSession.StartIn(home))
            {
                Expect(game, PrivacyShown);
                Settle();
                game.Click(PrivacyButton(0));
                Expect(game, ToTitle);
                Settle();
                Assert.True(game.CaptureUntil(x => x.CountBright(TitleArea, 140f) > 1500).CountBright(TitleArea, 140f) > 1500, "the title's name is not drawn");
                // Quitting as a session manager would: the store is saved and the exit is clean.
                Assert.Equal(0, game.SignalAndWait(15, TimeSpan.FromSeconds(15)));
            }
            Assert.Equal("True", StoredSave.Read(home)["MZ_PRIVACY_POLICY_CONFIRM"]);

            using (GameSession game = GameSession.StartIn(home))
            {
                Expect(game, ToTitle);
                // Checked after the title is reached, so the log already covers the stretch where
                // the question would have appeared; checked earlier, it could pass too soon.
                Assert.DoesNotContain(PrivacyShown, game.Output);
            }
        }
        finally
        {
            Tools.DeleteFolder(home);
        }
    }

    [SkippableFact]
    public void With_the_keyboard_alone_Tab_Enter_refuses_Esc_closes_the_message_and_Enter_agrees()
    {
        Tools.Require();
        string home = Directory.CreateTempSubdirectory("lumaze-shell").FullName;
        try
        {
            using (GameSession game = GameSession.StartIn(home))
            {
                Expect(game, PrivacyShown);
                Settle();
                // Tab moves the focus to the refusing button; Return without it agrees, as the
                // second session below shows.
                game.Key("Tab");
                game.Key("Return");
                Expect(game, MessageShown);
                Settle();
                game.Key("Escape");
                Expect(game, "dialog: Describe hidden, result -1");
                Assert.Equal(0, game.WaitForExit(15_000));
            }

            using (GameSession game = GameSession.StartIn(home))
            {
                Expect(game, PrivacyShown);
                Settle();
                game.Key("Return");
                Expect(game, ToTitle);
                Settle();
                // Esc on a screen with no way back does nothing, and never quits.
                game.Key("Escape");
                // Gives a wrongly triggered quit time to happen before HasExited is read.
                Thread.Sleep(500);
                Assert.False(game.HasExited);
                Assert.Equal(0, game.SignalAndWait(15, TimeSpan.FromSeconds(15)));
            }
            Assert.Equal("True", StoredSave.Read(home)["MZ_PRIVACY_POLICY_CONFIRM"]);
        }
        finally
        {
            Tools.DeleteFolder(home);
        }
    }
}
