/*
 * Drives the title scene through a menu harness, pressing its buttons and stepping the game until
 * the expected scene, canvas or dialog is up. Progress is set up in the save before the start
 * button is clicked, because that click decides between a tutorial stage and level select. The
 * other tests walk the credits, the policy and the settings from the menu, waiting for transitions
 * to settle before the next input.
 */
using DQ.MZ.Common;
using DQ.MZ.Game;
using DQ.MZ.LevelSelect;
using DQ.MZ.Tests.TestSupport;
using DQ.MZ.Title;
using Nexo.Input;

namespace DQ.MZ.Tests.Menus;

public sealed class TitleTests : GameTest
{
    [Theory]
    [InlineData(0, false, 0)] // a first start: the first tutorial stage
    [InlineData(1, false, 1)] // after the first: the second
    [InlineData(2, false, -1)] // two cleared: level select
    [InlineData(0, true, -1)] // tutorial done: level select
    public void Start_leads_a_new_player_into_the_tutorial_and_everyone_else_to_level_select(int cleared, bool tutorialDone, int playStage)
    {
        using var h = new MenuHarness();
        // The third argument is one less than the count: none cleared passes -1, two cleared
        // passes 1.
        MenuHarness.Clear(0, 0, cleared - 1, 1);
        PXSaveUtil.SetDoneTutorial(tutorialDone);
        h.Click(h.Game.Title._startButton!);
        // A negative playStage marks the rows that end in level select, where there is no stage
        // index to compare.
        if (playStage < 0)
        {
            h.WaitFor<LevelSelectScene>();
            return;
        }
        h.WaitFor<GameScene>();
        Assert.Equal((0, playStage), (h.GM.CurrentLevelIdx_____notReplaced, h.GM.CurrentStageIdx_____notReplaced));
    }

    [Fact]
    public void Credits_name_the_fonts_and_their_licence_and_switch_only_under_the_fade()
    {
        using var h = new MenuHarness();
        TitleScene t = h.Game.Title;
        h.Click(t._creditButton!);
        // Stopping as soon as the fade covers catches the moment before the switch: the canvas
        // must still be Title here and may turn to Credit only afterwards.
        h.Shell.Until(() => h.Game.Fade.IsCovering, "the fade");
        Assert.Equal(TitleCanvas.Title, t.Canvas);
        h.Shell.Until(() => t.Canvas == TitleCanvas.Credit && h.Settled, "the credits");
        Assert.True(t._creditCanvas!.ActiveInHierarchy);
        Assert.False(t._titleCanvas!.ActiveInHierarchy);
        Assert.Contains("Noto Sans", t._creditText!.Text);
        Assert.Contains("SIL Open Font License", t._creditText.Text);
        // Escape must return to the menu canvas inside the same scene, hence the check that
        // TitleScene is still current.
        h.Shell.Host.PressKey(Key.Escape);
        h.Shell.Until(() => t.Canvas == TitleCanvas.Title && h.Settled, "back on the menu");
        Assert.True(h.Shell.IsCurrent<TitleScene>());
    }

    [Fact]
    public void The_start_message_blinks_and_the_menu_opens_settings_and_the_policy()
    {
        using var h = new MenuHarness();
        TitleScene t = h.Game.Title;
        var seen = new HashSet<int>();
        for (int i = 0; i < 90; i++)
        {
            h.Shell.Host.Step();
            // Scaling by 4.99 sorts an alpha between 0 and 1 into five buckets, 0 to 4: 0.5 gives
            // 2, and 1.0 stays in 4 instead of opening a sixth. Four different buckets within 90
            // steps show a sweep, not an on-off flicker.
            seen.Add((int)(t._startLabel!.Color.a * 4.99f));
        }
        Assert.True(seen.Count >= 4, "the alpha should sweep its range, saw " + string.Join(",", seen));
        Assert.Equal("Start", t._startLabel!.Text);
        h.Click(t._privacyPolicyButton!);
        h.Shell.Until(() => h.Describe.IsShowing && h.Settled, "the policy");
        Assert.Contains("computer", h.Describe.ContentText!.Text);
        h.Shell.Host.PressKey(Key.Escape);
        h.Shell.Until(() => !h.Describe.IsShowing && h.Settled, "the policy closed");
        h.Click(t._settingButton!);
        h.Shell.Until(() => h.Game.Dialogs._setting!.IsShowing, "the settings");
    }
}
