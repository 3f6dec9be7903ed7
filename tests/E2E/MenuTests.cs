/*
 * Drives the settings and credits menus in a running game and checks what ends up on the screen,
 * in the log and in the save. Each test makes its own temporary home folder, starts a GameSession
 * in it, and goes from step to step by waiting for a log line, pausing, then sending the next key
 * or click. The mute test runs two sessions over the same home and reads the stored save only
 * after each has ended on its signal. The home is deleted in a finally block, so a failed
 * assertion still cleans up.
 */
using DQ.MZ.Scenes.Settings;
using DQ.MZ.Scenes.Title;
using Xunit.Abstractions;

namespace E2E;

/// <summary>The menus in a real window from a fresh profile, with real input: the title's Start, the credits and a mute that outlives a restart.</summary>
public class MenuTests
{
    private const string ToTitle = "scene: ConfirmScene -> TitleScene";

    private readonly ITestOutputHelper _out;

    public MenuTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// Returns as soon as the fragment is found; when the wait gives up, the log so far goes to the
    /// test's output before the failure, to show how far the game got.
    /// </summary>
    private void Expect(GameSession game, string fragment)
    {
        if (game.WaitForLog(fragment)) return;
        _out.WriteLine(game.Output);
        Assert.Fail("The log never said \"" + fragment + "\".");
    }

    /// <summary>
    /// A log line proves only that it was written, so this pause stands between a logged change or
    /// a key and the next input.
    /// </summary>
    private static void Settle() => Thread.Sleep(700);

    private static readonly RefRect CreditsText = new(120f, 300f, 840f, 1000f);

    [SkippableFact]
    public void A_mute_set_with_the_mouse_survives_a_reopen_and_a_restart()
    {
        Tools.Require();
        string home = Directory.CreateTempSubdirectory("lumaze-menus").FullName;
        try
        {
            using (GameSession game = GameSession.StartIn(home))
            {
                Expect(game, "dialog: Privacy Policy shown");
                Settle();
                game.Key("Return");
                Expect(game, ToTitle);
                Settle();
                game.Click(TitleSceneBuilder.SettingRect);
                Expect(game, "dialog: Settings shown");
                Settle();
                game.Click(SettingsDialogBuilder.MuteOnCanvas(0));
                Thread.Sleep(300);
                game.Click(SettingsDialogBuilder.CloseOnCanvas);
                Expect(game, "dialog: Settings hidden, result -1");
                Settle();
                // The log already holds "dialog: Settings shown" from the first opening, so
                // waiting for that text could match the old line; a pause is used instead.
                game.Click(TitleSceneBuilder.SettingRect);
                Settle();
                game.Key("Escape");
                Settle();
                // Signal 15 is SIGTERM. The process has to end with code 0 before the save is read
                // below.
                Assert.Equal(0, game.SignalAndWait(15, TimeSpan.FromSeconds(15)));
            }
            Assert.Equal("-80", StoredSave.Read(home)["MZ_BGM_VOL"]);

            // The same home again: the title is reached without pressing Return, because the
            // agreement was given in the first session.
            using (GameSession game = GameSession.StartIn(home))
            {
                Expect(game, ToTitle);
                Settle();
                game.Click(TitleSceneBuilder.SettingRect);
                Expect(game, "dialog: Settings shown");
                Settle();
                game.Key("Escape");
                Settle();
                Assert.Equal(0, game.SignalAndWait(15, TimeSpan.FromSeconds(15)));
            }
            // The second session opened and left the settings without touching the mute, so
            // neither loading nor showing the volume may have altered the stored value.
            Assert.Equal("-80", StoredSave.Read(home)["MZ_BGM_VOL"]);
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    [SkippableFact]
    public void On_a_fresh_profile_Start_enters_the_first_tutorial_stage_and_the_credits_are_drawn()
    {
        Tools.Require();
        string home = Directory.CreateTempSubdirectory("lumaze-menus").FullName;
        try
        {
            using GameSession game = GameSession.StartIn(home);
            Expect(game, "dialog: Privacy Policy shown");
            Settle();
            game.Key("Return");
            Expect(game, ToTitle);
            Settle();
            game.Click(TitleSceneBuilder.CreditRect);
            // No log line is awaited for the credits, so two pauses, 1.4 s in all, cover their
            // opening; the same is done for their closing.
            Settle();
            Settle();
            Shot credits = game.Capture();
            Assert.True(credits.CountBright(CreditsText, 140f) > 3000, "the credits text is not drawn");
            game.Key("Escape");
            Settle();
            Settle();
            game.Click(TitleSceneBuilder.StartRect);
            Expect(game, "play: level 0, stage 0");
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }
}
