/*
 * Walks the menus by key presses to check where the keyboard focus stands when a screen is entered
 * a second time. The first test goes from title to level select, back to the title and in again,
 * then lets Enter show that nothing from the first visit is still focused. The second takes one
 * screen per case through a dialog and then through a full leave and return. Its helpers bring the
 * screen up ready for input and pick the control that carries the ring.
 */
using DQ.MZ.Common;
using DQ.MZ.Game;
using DQ.MZ.LevelSelect;
using DQ.MZ.Result;
using DQ.MZ.StageSelect;
using DQ.MZ.Tests.TestSupport;
using DQ.MZ.Title;
using Nexo.Input;
using Nexo.UI;

namespace DQ.MZ.Tests.Menus;

/// <summary>A screen entered again opens with no focus from its last visit, so Enter takes its way forward.</summary>
public sealed class FocusOnArrivalTests : GameTest
{
    [Fact]
    public void Enter_right_after_Start_chooses_the_level_even_when_Back_was_last_used_on_the_level_select()
    {
        using var h = new MenuHarness();
        PXSaveUtil.SetDoneTutorial(true);
        h.Shell.Host.PressKey(Key.Enter);
        h.WaitFor<LevelSelectScene>();
        LevelSelectScene ls = h.Game.LevelSelect;
        // Settled covers only sliding dialogs, the fade and blocked keys, so the screen's own
        // first focusing has to be waited for separately.
        h.Shell.Until(() => ls.IsInitFocused && h.Settled, "the level select settled");
        // Back by the keys: the ring on Back, Enter.
        Assert.True(h.Game.Focus.Focus(ls._backButton));
        h.Shell.Host.PressKey(Key.Enter);
        h.WaitFor<TitleScene>();

        h.Shell.Host.PressKey(Key.Enter);
        h.WaitFor<LevelSelectScene>();
        // Were Back still focused, the next Enter would press it, and the wait for the stage
        // select would not be met.
        Assert.Null(h.Game.Focus.Focused);
        Assert.False(h.Game.Focus.IsRingVisible);
        h.Shell.Host.PressKey(Key.Enter);
        h.WaitFor<StageSelectScene>();
    }

    public enum Screen { LevelSelect, StageSelect, Result }

    [Theory]
    [InlineData(Screen.LevelSelect)]
    [InlineData(Screen.StageSelect)]
    [InlineData(Screen.Result)]
    public void A_screen_entered_again_starts_with_no_focus_but_keeps_it_under_a_dialog(Screen screen)
    {
        using var h = new MenuHarness();
        h.GM.CurrentLevelIdx_____notReplaced = 1;
        h.GM.CurrentStageIdx_____notReplaced = 3;
        // The result screen gets a fixed outcome here, before it is entered, because no stage is
        // played in this test.
        h.Game.Result.OutcomeSource = () => new PlayOutcome(true, false, false, 1, false);
        Enter(h, screen);
        Control used = LastControl(h, screen);
        // The keyboard in use, the ring on the control.
        h.Shell.Host.PressKey(Key.Tab);
        Assert.True(h.Game.Focus.Focus(used));
        h.Shell.Host.Step();
        Assert.True(h.Game.Focus.IsRingVisible);

        // A dialog over the screen gives the focus back when it closes.
        h.Game.Dialogs.ShowDescribe(null, "a note", null, _ => h.Game.Dialogs.HideDescribe(null));
        h.Shell.Until(() => h.Describe.IsShowing && h.Settled, "the note");
        // Enter presses the note's button, and the callback given to ShowDescribe is what hides
        // the note.
        h.Shell.Host.PressKey(Key.Enter);
        h.Shell.Until(() => !h.Describe.IsShowing && h.Settled, "the note closed");
        h.Shell.Host.Step();
        Assert.Same(used, h.Game.Focus.Focused);

        // Left and entered again, it starts clear.
        h.Change<TitleScene>();
        Enter(h, screen);
        Assert.Null(h.Game.Focus.Focused);
        Assert.False(h.Game.Focus.IsRingVisible);
    }

    /// <summary>
    /// Change already waits for the screen to be current and settled. The level select and the
    /// result need one more wait, for their first focus and for the stars.
    /// </summary>
    private static void Enter(MenuHarness h, Screen screen)
    {
        switch (screen)
        {
            case Screen.LevelSelect:
                h.Change<LevelSelectScene>();
                h.Shell.Until(() => h.Game.LevelSelect.IsInitFocused && h.Settled, "the level select settled");
                break;
            case Screen.StageSelect:
                h.Change<StageSelectScene>();
                break;
            case Screen.Result:
                h.Change<ResultScene>();
                h.Shell.Until(() => h.Game.Result.IsAwardDone && h.Settled, "the stars awarded");
                break;
        }
    }

    /// <summary>
    /// The last arm stands for Result, so a new Screen value needs its own arm or it would get the
    /// retry button.
    /// </summary>
    private static Control LastControl(MenuHarness h, Screen screen) => screen switch
    {
        Screen.LevelSelect => h.Game.LevelSelect._backButton!,
        Screen.StageSelect => h.Game.StageSelect._backButton!,
        _ => h.Game.Result._retryButton!,
    };
}
