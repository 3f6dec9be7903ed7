/*
 * Checks the stage select and level select screens: what is open or locked, what a click or key
 * does, and how the player moves between them. Each screen test prepares the save data and the
 * current level, opens a scene through MenuHarness, then acts by mouse or keyboard and waits for
 * the resulting scene or message. Save data is written before the scene is entered, so the screen
 * shows it. Expected numbers in condition texts come from the game's own ReleaseCondition data.
 * The last test covers LabelText and its report of missing text keys.
 */
using DQ.MZ.Common;
using DQ.MZ.Game;
using DQ.MZ.LevelSelect;
using DQ.MZ.Result;
using DQ.MZ.StageSelect;
using DQ.MZ.Tests.TestSupport;
using DQ.MZ.Title;
using DQ_Tool.IO;
using Nexo.Input;

namespace DQ.MZ.Tests.Menus;

public sealed class SelectTests : GameTest
{
    /// <summary>
    /// The index is zero-based like the save data: Button(h, 3) is the one captioned 4.
    /// </summary>
    private static StageButton Button(MenuHarness h, int stage) => h.Game.StageSelect._stageButtonGenerator!._stageButtons![stage]!;

    /// <summary>
    /// The level has to be set before the change, because the screen opens for the current level.
    /// </summary>
    private static void OpenStages(MenuHarness h, int level)
    {
        h.GM.CurrentLevelIdx_____notReplaced = level;
        h.Change<StageSelectScene>();
    }

    [Theory]
    [InlineData(false)] // one clear short of the condition
    [InlineData(true)]
    public void A_result_opens_the_next_group_on_the_stage_select_exactly_when_the_condition_is_met(bool expectOpen)
    {
        using var h = new MenuHarness();
        ReleaseCondition c = h.GM.GetStageCondition_____notReplaced(0)!;
        // Takes the border from the data: with a ClearNum of 8, the open case clears stages 0 to 7
        // and the other 0 to 6. Math.Max gives each clear at least one star even if the condition
        // asks for none.
        int clears = expectOpen ? c.ClearNum : c.ClearNum - 1;
        MenuHarness.Clear(0, 0, clears - 1, Math.Max(c.StarNum, 1));
        h.GM.CurrentLevelIdx_____notReplaced = 0;
        // The stage just played is the last one cleared; Math.Max keeps the index at 0 if no clear
        // is left.
        h.GM.CurrentStageIdx_____notReplaced = Math.Max(clears - 1, 0);
        h.Game.Result.OutcomeSource = () => new PlayOutcome(true, false, false, 0, false);
        h.Change<ResultScene>();
        // The award does not go on until this message is answered, so it must be dismissed before
        // the wait below.
        if (expectOpen) h.Answer("Stages 11–20 are now unlocked!");
        h.Shell.Until(() => h.Game.Result.IsAwardDone && h.Settled, "the award");
        h.Click(h.Game.Result._stageSelectButton!);
        h.WaitFor<StageSelectScene>();
        // Thirty buttons cover three groups, so the third is also shown to stay locked when the
        // second opens.
        for (int s = 0; s < 30; s++)
        {
            bool open = s < 10 || (expectOpen && s < 20);
            Assert.True(open == Button(h, s).IsPlayable, "stage " + (s + 1) + " should be " + (open ? "open" : "locked"));
        }
        Assert.Equal(!expectOpen, h.Game.StageSelect._stageButtonGenerator!._groupRows![1]!.IsLocked);
    }

    [Fact]
    public void Stars_of_a_play_show_on_its_button_and_a_playable_stage_starts_the_play()
    {
        using var h = new MenuHarness();
        PXSaveUtil.SetStageSaveInfo(0, 3, StageState.Clear, 2);
        OpenStages(h, 0);
        StageButton b = Button(h, 3);
        Assert.Equal(2, b.StarNum);
        // Two stars are saved, so the first two share a colour and the third must differ.
        Assert.NotEqual(b._stars![0]!.Color, b._stars[2]!.Color);
        Assert.Equal(b._stars[0]!.Color, b._stars[1]!.Color);
        Assert.Equal("4", b._stageNum!.Text);
        h.Click(b._selfButton!);
        h.WaitFor<GameScene>();
        Assert.Equal((0, 3), (h.GM.CurrentLevelIdx_____notReplaced, h.GM.CurrentStageIdx_____notReplaced));
    }

    public enum Seed { Locked, Absent }

    /// <summary>
    /// The text names the group before the stage's own: index 24 lies in stages 21–30, so it asks
    /// for clears in 11–20.
    /// </summary>
    [Theory]
    [InlineData(24, Seed.Locked, "To unlock this stage, clear {3} of stages 11–20 with {2} or more stars each.")]
    [InlineData(10, Seed.Absent, "To unlock this stage, clear {3} of stages 1–10 with {2} or more stars each.")]
    [InlineData(3, Seed.Absent, "Locked")] // first group: no group before it, so no numbers
    public void A_locked_or_unrecorded_stage_tells_its_condition_and_does_not_play(int stage, Seed seed, string expected)
    {
        using var h = new MenuHarness();
        // Removing the record differs from saving it as locked, and both must end in the same
        // refusal.
        if (seed == Seed.Absent) SaveUtil.Remove(PXSaveUtil.GetStageStateKey(0, stage));
        else PXSaveUtil.SetStageSaveInfo(0, stage, StageState.Locked, 0);
        OpenStages(h, 0);
        ReleaseCondition c = h.GM.GetStageCondition_____notReplaced(0)!;
        Assert.False(Button(h, stage).IsPlayable);
        h.Click(Button(h, stage)._selfButton!);
        // The numbers are filled in from the loaded condition, so changed game data does not break
        // the test. For "Locked" neither Replace finds anything.
        h.Answer(expected.Replace("{3}", c.ClearNum.ToString()).Replace("{2}", c.StarNum.ToString()));
        Assert.True(h.Shell.IsCurrent<StageSelectScene>());
    }

    [Fact]
    public void Enter_with_nothing_focused_plays_the_first_open_stage_not_yet_cleared_and_does_nothing_once_all_are()
    {
        using var h = new MenuHarness();
        // Indexes 0 and 1 are cleared, which leaves 2 as the first open stage without a clear.
        MenuHarness.Clear(0, 0, 1, 3);
        OpenStages(h, 0);
        h.Shell.Host.PressKey(Key.Enter);
        h.WaitFor<GameScene>();
        Assert.Equal((0, 2), (h.GM.CurrentLevelIdx_____notReplaced, h.GM.CurrentStageIdx_____notReplaced));

        // These clears go straight to the save without a result screen, so the second group is not
        // released and no open stage is left to play.
        MenuHarness.Clear(0, 0, 9, 3);
        h.Change<StageSelectScene>();
        h.Shell.Host.PressKey(Key.Enter);
        // There is no event to wait for when nothing should happen, so a fixed 30 frames give a
        // wrong scene change time to show.
        for (int i = 0; i < 30; i++) h.Shell.Host.Step();
        Assert.True(h.Shell.IsCurrent<StageSelectScene>() && h.Settled);
    }

    [Fact]
    public void Stage_select_goes_back_to_level_select_by_button_and_by_Esc()
    {
        using var h = new MenuHarness();
        OpenStages(h, 0);
        h.Click(h.Game.StageSelect._backButton!);
        h.WaitFor<LevelSelectScene>();
        h.Change<StageSelectScene>();
        h.Shell.Host.PressKey(Key.Escape);
        h.WaitFor<LevelSelectScene>();
        h.Shell.Host.PressKey(Key.Escape);
        h.WaitFor<TitleScene>();
    }

    [Fact]
    public void Level_select_has_its_caption_and_header_on_the_first_showing()
    {
        using var h = new MenuHarness();
        h.Change<LevelSelectScene>();
        // The texts are read after the first focus, when the header should already show level 0
        // without any clears.
        h.Shell.Until(() => h.Game.LevelSelect.IsInitFocused, "the first focus");
        Assert.Equal("Select", h.Game.LevelSelect._selectLabel!.Text);
        Assert.Equal("Easy", h.Game.LevelSelect._header!._levelNameLabel!.Text);
        Assert.Equal("0 / 100", h.Game.LevelSelect._header._progressText!.Text);
        Assert.False(h.Game.LevelSelect._leftButton!.Node.Active);
    }

    public enum Move { Arrow, Key, Wheel, Drag }

    [Theory]
    [InlineData(Move.Arrow)]
    [InlineData(Move.Key)]
    [InlineData(Move.Wheel)]
    [InlineData(Move.Drag)]
    public void Every_way_of_moving_reaches_the_next_level_and_back(Move move)
    {
        using var h = new MenuHarness();
        h.Change<LevelSelectScene>();
        LevelSelectScene ls = h.Game.LevelSelect;
        h.Shell.Until(() => ls.IsInitFocused, "the first focus");
        var area = h.Shell.Centre(ls._swipe!.Node);
        // Performs one move in the chosen way. Wheel and drag have reversed signs: scrolling by -1
        // or dragging 300 to the left goes to the next level.
        void Go(bool right)
        {
            switch (move)
            {
                case Move.Arrow: h.Click(right ? ls._rightButton! : ls._leftButton!); break;
                case Move.Key: h.Shell.Host.PressKey(right ? Key.Right : Key.Left); break;
                case Move.Wheel: h.Shell.Host.Scroll(area.X, area.Y, right ? -1f : 1f); break;
                case Move.Drag:
                    float d = right ? -300f : 300f;
                    h.Shell.Host.Drag(area, area + new Vec2(d, 0f), steps: 4);
                    break;
            }
            // Gives the move half a second to finish before the level index is read.
            h.Shell.Host.RunFor(0.5f);
        }
        Go(right: true);
        Assert.Equal(1, h.GM.CurrentLevelIdx_____notReplaced);
        Assert.True(ls._leftButton!.Node.Active);
        Go(right: false);
        Assert.Equal(0, h.GM.CurrentLevelIdx_____notReplaced);
        // A further step back from the first level must stay at 0 and not wrap round to the last.
        Go(right: false);
        Assert.Equal(0, h.GM.CurrentLevelIdx_____notReplaced);
    }

    [Fact]
    public void A_locked_level_shows_its_condition_and_an_open_one_opens_its_stages()
    {
        using var h = new MenuHarness();
        h.Change<LevelSelectScene>();
        LevelSelectScene ls = h.Game.LevelSelect;
        h.Shell.Until(() => ls.IsInitFocused, "the first focus");
        // FocusAt goes straight to level 2, whose condition counts clears of the level before it,
        // Normal.
        ls.FocusAt(2, 0f, null);
        h.Shell.Host.Step(2);
        h.Click(ls._selectButton!);
        ReleaseCondition c = h.GM.GetLevelCondition_____notReplaced(2)!;
        h.Answer("To unlock this level, clear " + c.ClearNum + " stages of Normal with " + c.StarNum + " or more stars each.");
        Assert.True(h.Shell.IsCurrent<LevelSelectScene>());
        // Level 1 needs no prepared clears here: a fresh save already has it open.
        ls.FocusAt(1, 0f, null);
        h.Shell.Host.Step(2);
        h.Click(ls._selectButton!);
        h.WaitFor<StageSelectScene>();
        Assert.Equal("Normal", h.Game.StageSelect._header!._levelNameLabel!.Text);
    }

    [Fact]
    public void A_missing_text_set_leaves_its_label_empty_and_is_logged_once()
    {
        using var h = new MenuHarness();
        // Reported keys are remembered beyond one call, so they are cleared to keep earlier
        // lookups from hiding the log line.
        LabelText.ResetReports();
        var label = h.Game.LevelSelect._selectLabel!;
        // Starting with some text shows that Apply empties the label and does not merely leave it
        // alone.
        label.Text = "old";
        var lines = new List<string>();
        void Keep(Nexo.LogEntry e) => lines.Add(e.Message);
        Nexo.Log.Written += Keep;
        try
        {
            Assert.False(LabelText.Apply("No_Such_Key", label));
            Assert.False(LabelText.Apply("No_Such_Key", label));
            Assert.Equal("", label.Text);
            Assert.Equal("", LabelText.Format("No_Such_Key", 1));
        }
        finally
        {
            // The log event is static and would go on calling this handler after the test if it
            // stayed attached.
            Nexo.Log.Written -= Keep;
        }
        // Two Apply calls and one Format call miss the same key, yet one line is logged.
        Assert.Single(lines, l => l.Contains("No_Such_Key"));
    }
}
