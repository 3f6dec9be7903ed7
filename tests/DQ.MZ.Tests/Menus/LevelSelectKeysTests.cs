/*
 * Checks how the level select shares the arrow keys between changing the level and moving the
 * focus. On the bare screen Left and Right must change the level and leave the focus alone; with
 * the endless dialog open they must move the focus and leave the level alone. Open makes sure that
 * each test starts at level 0, and Press lets the game run on after the key before anything is
 * checked.
 */
using DQ.MZ.Endless;
using DQ.MZ.LevelSelect;
using DQ.MZ.Scenes.Ui;
using DQ.MZ.Tests.TestSupport;
using Nexo.Input;
using Nexo.UI;

namespace DQ.MZ.Tests.Menus;

/// <summary>On the level select one key press does one thing: Left and Right change the level, the other keys move the ring.</summary>
public sealed class LevelSelectKeysTests : GameTest
{
    public enum Ring { None, OnSelect, OnPlayCode, OnBack }

    [Theory]
    [InlineData(Ring.None)]
    [InlineData(Ring.OnSelect)]
    [InlineData(Ring.OnPlayCode)]
    [InlineData(Ring.OnBack)]
    public void Left_and_Right_change_the_level_and_leave_the_focus_where_it_was(Ring ring)
    {
        using var h = new MenuHarness();
        LevelSelectScene ls = Open(h);
        FocusNavigator focus = h.Game.Focus;
        // For None this is null, and the check below then demands that the arrows give the focus
        // to no control.
        Control? ringed = ring switch
        {
            Ring.OnSelect => ls._selectButton,
            Ring.OnPlayCode => ls._playCodeButton,
            Ring.OnBack => ls._backButton,
            _ => null,
        };
        if (ringed != null)
        {
            // Tab brings the keyboard into use first; then the ring is set on the wanted control.
            h.Shell.Host.PressKey(Key.Tab);
            Assert.True(focus.Focus(ringed));
        }

        // (key, level after it): the last Left is at the first level and does nothing at all.
        foreach ((Key key, int level) in new[] { (Key.Right, 1), (Key.Right, 2), (Key.Left, 1), (Key.Left, 0), (Key.Left, 0) })
        {
            Press(h, key);
            Assert.Equal(level, ls._ballHolder!.GetIdx());
            Assert.Same(ringed, focus.Focused);
        }

        // The other keys still move the ring.
        Press(h, Key.Tab);
        Assert.NotNull(focus.Focused);
        Assert.NotSame(ringed, focus.Focused);
        Assert.Equal(0, ls._ballHolder!.GetIdx());
    }

    [Fact]
    public void In_a_dialog_over_the_level_select_Left_and_Right_move_the_ring_and_not_the_level()
    {
        using var h = new MenuHarness();
        LevelSelectScene ls = Open(h);
        // With the endless entry chosen, the select button opens the endless dialog instead of a
        // stage list.
        ls.FocusAt(ls.EndlessIdx, 0f, null);
        h.Shell.Host.Step(2);
        h.Click(ls._selectButton!);
        EndlessDialog dialog = ls._endlessDialog!;
        h.Shell.Until(() => dialog.IsShowing && h.Settled, "the endless dialog");
        // Starting on band 1 leaves a neighbour on the right to go to and come back from.
        h.Game.Focus.Focus(dialog._bandButtons![1]);

        Press(h, Key.Right);
        Assert.Same(dialog._bandButtons[2], h.Game.Focus.Focused);
        Press(h, Key.Left);
        Assert.Same(dialog._bandButtons[1], h.Game.Focus.Focused);
        Assert.Equal(ls.EndlessIdx, ls._ballHolder!.GetIdx());
    }

    private static LevelSelectScene Open(MenuHarness h)
    {
        h.Change<LevelSelectScene>();
        LevelSelectScene ls = h.Game.LevelSelect;
        h.Shell.Until(() => ls.IsInitFocused && h.Settled, "the level select settled");
        Assert.Equal(0, ls._ballHolder!.GetIdx());
        return ls;
    }

    /// <summary>
    /// The run of 0.4 gives a level change time to play out before the next key or check.
    /// </summary>
    private static void Press(MenuHarness h, Key key)
    {
        h.Shell.Host.PressKey(key);
        h.Shell.Host.RunFor(0.4f);
    }
}
