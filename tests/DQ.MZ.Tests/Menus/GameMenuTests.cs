/*
 * Checks the in-game menu and the ways out of a stage for three kinds of stage: one from a
 * packaged list, one played from a code and an endless one. Each test starts its stage through
 * PlayEntry and waits until it is on the board before Escape opens the menu. The first test
 * measures the menu's layout and key order; the second leaves by the menu's handler, enters again
 * and leaves by the result screen. Both ways out must end on the same screen for a given kind.
 */
using DQ.MZ.Common;
using DQ.MZ.DataModel;
using DQ.MZ.Dialog;
using DQ.MZ.Endless;
using DQ.MZ.Game;
using DQ.MZ.LevelSelect;
using DQ.MZ.Result;
using DQ.MZ.StageSelect;
using DQ.MZ.Tests.TestSupport;
using Nexo.Input;
using Nexo.UI;

namespace DQ.MZ.Tests.Menus;

/// <summary>The game menu and the result's way back, for a packaged stage and for the stages that belong to no stage list.</summary>
public sealed class GameMenuTests : GameTest
{
    public enum Kind { Packaged, Code, Endless }

    [Theory]
    [InlineData(Kind.Packaged, true)]
    [InlineData(Kind.Code, false)]
    [InlineData(Kind.Endless, false)]
    public void Back_to_stage_select_is_offered_only_for_a_stage_of_a_list_and_the_entries_close_up(Kind kind, bool offered)
    {
        using var h = new MenuHarness();
        Enter(h, kind);
        GameMenuDialog menu = OpenMenu(h);

        Assert.Equal(offered, menu._backStage!.Node.ActiveInHierarchy);
        // Listed in the expected order from top to bottom. Hidden entries drop out, so a packaged
        // stage leaves five and the others four.
        Button[] shown = new[] { menu._removeAll, menu._backStage, menu._backLevel, menu._backTitle, menu._setting }
            .Where(b => b != null && b.Node.ActiveInHierarchy).Select(b => b!).ToArray();
        Assert.Equal(offered ? 5 : 4, shown.Length);
        // One under another at the same step, and the panel ends under the last one with no empty place left.
        UiRect[] rects = shown.Select(b => b.Node.Rect!.GetScreenRect()).ToArray();
        // Y grows downward here, so a positive step larger than the entry height means that the
        // entries do not overlap.
        float step = rects[1].Center.Y - rects[0].Center.Y;
        Assert.True(step > rects[0].Height, "the entries overlap");
        for (int i = 2; i < rects.Length; i++) Assert.Equal(step, rects[i].Center.Y - rects[i - 1].Center.Y, 2f);
        UiRect panel = menu.Node.FindChild("Panel")!.Rect!.GetScreenRect();
        // With a step of 100 and a height of 80 the space under the last entry may be 1 to 60. A
        // hidden entry's place left empty would add another 100 and fail.
        Assert.InRange(panel.YMax - rects[^1].YMax, 1f, step - rects[0].Height * 0.5f);

        // The keys walk exactly the shown entries, top to bottom, after the close button.
        Assert.Equal([menu.CloseButton!, .. shown], h.Game.Focus.CollectControls());
        // Down from the first entry must reach the stage entry for a packaged stage, and skip to
        // the level entry for the others.
        h.Game.Focus.Focus(menu._removeAll);
        h.Shell.Host.PressKey(Key.Down);
        Assert.Same(shown[1], h.Game.Focus.Focused);
    }

    [Theory]
    [InlineData(Kind.Packaged)]
    [InlineData(Kind.Code)]
    [InlineData(Kind.Endless)]
    public void The_way_back_from_a_stage_leads_to_its_list_or_for_a_stage_without_one_to_the_level_select(Kind kind)
    {
        using var h = new MenuHarness();
        Enter(h, kind);
        GameMenuDialog menu = OpenMenu(h);
        // Reached however it is asked for, the way back never opens a list for the place codes are played on.
        h.Game.Dialogs.HideGameMenu();
        // The handler is called directly because the button for it is hidden for code and endless
        // stages.
        menu.GoToStageSelect!();
        AssertBackOnARealScreen(h, kind);

        // The first half has left the play screen, so the stage is entered anew to test the
        // result's button.
        Enter(h, kind);
        h.Game.Result.OutcomeSource = () => new PlayOutcome(true, true, true, 0, false);
        h.Change<ResultScene>();
        ResultScene result = h.Game.Result;
        Assert.Equal(kind == Kind.Packaged ? "Stages" : "Levels", result._selectLabel!.Text);
        h.Click(result._stageSelectButton!);
        AssertBackOnARealScreen(h, kind);
    }

    private static void AssertBackOnARealScreen(MenuHarness h, Kind kind)
    {
        if (kind == Kind.Packaged)
        {
            h.WaitFor<StageSelectScene>();
            // Level 1 is the one that Enter starts the packaged stage from, so the list shown must
            // be that level's.
            Assert.Equal(1, h.GM.CurrentLevelIdx_____notReplaced);
            return;
        }
        h.WaitFor<LevelSelectScene>();
        LevelSelectScene ls = h.Game.LevelSelect;
        h.Shell.Until(() => ls.IsInitFocused && h.Settled, "the level select settled");
        Assert.False(h.Shell.IsCurrent<StageSelectScene>());
        // A level name in the header shows that the level select stands on a level it can name.
        Assert.NotEqual("", ls._header!._levelNameLabel!.Text);
    }

    private static void Enter(MenuHarness h, Kind kind)
    {
        switch (kind)
        {
            case Kind.Packaged:
                PlayEntry.Enter(1, 3, cleanAll: true);
                break;
            case Kind.Code:
                // The stage goes through encode and decode, so what is played is what the code
                // carries, together with the code's own text.
                string code = StageCode.Encode(Stage("Level1", 52));
                PlayEntry.EnterCode(StageCode.Decode(code).Stage!.Value, code);
                break;
            case Kind.Endless:
                PlayEntry.EnterEndless(EndlessSource.Generate(0, 3)!);
                break;
        }
        h.WaitFor<GameScene>();
        // The play screen being current is not enough: the menu is opened only once a stage is
        // there.
        h.Shell.Until(() => h.Play!.HasStage, "the stage on the board");
    }

    private static GameMenuDialog OpenMenu(MenuHarness h)
    {
        GameMenuDialog menu = h.Game.Dialogs._gameMenu!;
        h.Shell.Host.PressKey(Key.Escape);
        h.Shell.Until(() => menu.IsShowing && h.Settled, "the game menu");
        return menu;
    }

    private static StageInfo Stage(string level, int index)
    {
        StageReadResult read = StageFile.Read(File.ReadAllBytes(Path.Combine(Shell.ShellHarness.ContentFolder, "StageAssets", level, "Stage" + index + ".json")));
        Assert.True(read.Succeeded, read.Error);
        return read.Stage!.Value;
    }
}
