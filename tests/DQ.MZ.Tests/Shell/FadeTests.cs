/*
 * Checks how scene switches and the fade cover work together. Started waits until the privacy
 * question is up and the cover is gone, so each test begins from a resting screen. A switch
 * normally fades out, changes the scene under the cover and fades in, and its callback runs at the
 * end of the fade-in. The tests sample the cover's colour and the current scene between these
 * points, and also try input while covered.
 */
using DQ.MZ.Tests.TestSupport;
using DQ.MZ.Dialog;
using DQ.MZ.Scenes.Tuning;
using DQ.MZ.Title;
using Nexo;
using Nexo.Input;

namespace DQ.MZ.Tests.Shell;

public sealed class FadeTests : GameTest
{
    private static ShellHarness Started()
    {
        var h = new ShellHarness();
        h.Until(() => h.Game.Dialogs._privacyPolicyConfirm!.IsShowing && !h.Game.Dialogs.IsSliding && !h.Game.Fade.IsCovering, "the privacy question");
        return h;
    }

    [Fact]
    public void Without_a_cover_a_switch_completes_within_the_call()
    {
        using ShellHarness h = Started();
        // With no image to fade there is nothing to wait for, so the scene changes and the
        // callback runs before ChangeScene returns.
        h.Game.Fade._hideImage = null;
        bool done = false;
        h.Game.Scenes.ChangeScene<TitleScene>(() => done = true);
        Assert.True(done);
        Assert.True(h.IsCurrent<TitleScene>());
    }

    [Fact]
    public void An_ordinary_switch_fades_out_and_in_and_the_screen_changes_under_the_cover()
    {
        using ShellHarness h = Started();
        ShellTuning shell = ShellTuning.Default;
        bool done = false;
        h.Game.Scenes.ChangeScene<TitleScene>(() => done = true);
        Assert.True(h.Game.Fade.IsCovering);
        h.Host.RunFor(shell.FadeDuration * 0.5f);
        Assert.False(h.IsCurrent<TitleScene>());
        float halfway = h.Game.Fade._hideImage!.Color.a;
        Assert.InRange(halfway, 0.2f, 0.95f);
        // 0.5 and 0.6 add up to 1.1 fade durations: the fade-out is over and the scene has
        // changed, but the fade-in has just begun and done is still false.
        h.Host.RunFor(shell.FadeDuration * 0.6f);
        Assert.True(h.IsCurrent<TitleScene>());
        Assert.False(done);
        h.Until(() => done, "the fade-in");
        Assert.False(h.Game.Fade.IsCovering);
        Assert.Equal(0f, h.Game.Fade._hideImage.Color.a, 3);
    }

    [Fact]
    public void The_result_screen_is_entered_by_a_cut_to_its_colour_that_fades_away_over_its_duration()
    {
        using ShellHarness h = Started();
        ShellTuning shell = ShellTuning.Default;
        // Registering the title as the result scene makes the manager use the result transition
        // without having to play a game.
        h.Game.Scenes._resultScene = h.Game.Title;
        bool done = false;
        h.Game.Scenes.ChangeScene<TitleScene>(() => done = true);
        h.Host.Step();
        Rgba c = h.Game.Fade._hideImage!.Color;
        Assert.Equal(shell.ResultCutColor.r, c.r, 3);
        Assert.Equal(shell.ResultCutColor.b, c.b, 3);
        Assert.True(h.IsCurrent<TitleScene>());
        h.Host.RunFor(shell.ResultFadeDuration * 0.8f);
        Assert.False(done);
        h.Until(() => done, "the end of the result fade", 120);
    }

    [Fact]
    public void While_the_cover_is_up_neither_the_pointer_nor_the_keys_reach_a_dialog()
    {
        using ShellHarness h = Started();
        PrivacyPolicyDialog privacy = h.Game.Dialogs._privacyPolicyConfirm!;
        bool covered = false;
        h.Game.Fade.FadeOut(() => covered = true);
        h.Until(() => covered, "the cover");
        // This is the disagreeing button; if the click got through, the result would be 1 instead
        // of null.
        h.Click(privacy.DialogButtons![1]!.Node);
        h.Host.PressKey(Key.Enter);
        h.Host.PressKey(Key.Tab);
        h.Host.PressKey(Key.Space);
        h.Host.PressKey(Key.Escape);
        Assert.Null(privacy.LastResult);

        bool uncovered = false;
        h.Game.Fade.FadeIn(() => uncovered = true);
        h.Until(() => uncovered, "the cover lifted");
        h.Host.PressKey(Key.Enter);
        // Result 0 also shows that the Tab pressed under the cover did not move the focus, since
        // Enter would then have given 1.
        Assert.Equal(0, privacy.LastResult);
    }

    [Fact]
    public void Each_completed_switch_is_logged_with_both_screens()
    {
        using LogCapture capture = Log.Capture();
        using ShellHarness h = Started();
        h.Host.PressKey(Key.Enter);
        h.Until(() => h.IsCurrent<TitleScene>() && !h.Game.Fade.IsCovering, "the title");
        Assert.Contains(capture.Entries, e => e.Message == "scene: start ConfirmScene");
        // Single makes sure that one switch is logged once, not at both ends of the fade.
        Assert.Single(capture.Entries, e => e.Message == "scene: ConfirmScene -> TitleScene");
        Assert.Contains(capture.Entries, e => e.Message == "dialog: Privacy Policy hidden, result 0");
    }
}
