/*
 * Checks the result screen from its opening until the player leaves it: condition rows, star
 * award, release messages and buttons. The tests drive a running game through MenuHarness. They
 * first write saved clears, then Show sets the level, the stage and a fixed outcome and changes to
 * ResultScene. From there a test waits on a condition, reads the scene's fields or the save data,
 * and clicks. Saves and outcome have to be in place before the scene opens. Level and stage
 * indexes are zero-based, so stage 3 is the player's stage 4.
 */
using DQ.MZ.Common;
using DQ.MZ.Game;
using DQ.MZ.Result;
using DQ.MZ.StageSelect;
using DQ.MZ.Tests.TestSupport;
using DQ_Tool.IO;

namespace DQ.MZ.Tests.Menus;

public sealed class ResultTests : GameTest
{
    /// <summary>
    /// Returns as soon as ResultScene is current, which is before the award has run, so callers
    /// wait for IsAwardDone or Settled themselves.
    /// </summary>
    private static void Show(MenuHarness h, int level, int stage, PlayOutcome outcome)
    {
        h.GM.CurrentLevelIdx_____notReplaced = level;
        h.GM.CurrentStageIdx_____notReplaced = stage;
        h.Game.Result.OutcomeSource = () => outcome;
        h.Game.Scenes.ChangeScene<ResultScene>();
        h.Shell.Until(() => h.Shell.IsCurrent<ResultScene>(), "the result");
    }

    /// <summary>
    /// The star count equals the number of true flags, but rows and stars differ in position:
    /// cleared and together lights rows 0 and 2, yet stars 0 and 1.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, bool[], int> Conditions => new()
    {
        { "only cleared", true, false, false, [true, false, false], 1 },
        { "cleared and together", true, false, true, [true, false, true], 2 },
        { "all three", true, true, true, [true, true, true], 3 },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void The_rows_show_the_conditions_met_and_the_stars_fill_from_the_first(string _, bool cleared, bool within, bool together, bool[] rows, int stars)
    {
        using var h = new MenuHarness();
        MenuHarness.Clear(0, 3, 3, stars);
        Show(h, 0, 3, new PlayOutcome(cleared, within, together, stars, false));
        Assert.Equal(rows, h.Game.Result._resultConditions!.Select(c => c!.IsAchieved));
        h.Shell.Until(() => h.Game.Result.IsAwardDone, "the award");
        Assert.Equal(stars, h.Game.Result.AwardedStars);
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i < stars), h.Game.Result._resultStars!.Select(s => s!.IsAwarded));
        // A single clear in the group does not open the next one, so no message may appear.
        Assert.False(h.Describe.IsShowing);
    }

    /// <summary>
    /// The wait is measured in game time from the moment the scene is current, with 0.02 s of
    /// tolerance for frame steps. The further 0.3 s must pass without a second star, which shows
    /// that the stars are spaced out.
    /// </summary>
    [Fact]
    public void Stars_come_one_by_one_and_never_before_the_wait()
    {
        using var h = new MenuHarness();
        MenuHarness.Clear(0, 2, 2, 3);
        Show(h, 0, 2, new PlayOutcome(true, true, true, 3, false));
        float shown = Nexo.Clock.Time;
        h.Shell.Until(() => h.Game.Result.AwardedStars == 1, "the first star");
        Assert.True(Nexo.Clock.Time - shown >= h.Game.Result._starAttachWaitTime - 0.02f);
        Assert.Equal(1, h.Game.Result.AwardedStars);
        h.Shell.Host.RunFor(0.3f);
        Assert.Equal(1, h.Game.Result.AwardedStars);
        h.Shell.Until(() => h.Game.Result.AwardedStars == 3, "all three");
    }

    [Fact]
    public void A_released_group_is_announced_before_a_released_level_and_both_before_the_stars()
    {
        using var h = new MenuHarness();
        // Level 1, stage 10 just cleared: the first group full of three stars releases stages 11–20,
        // and enough three-star stages outside that group release level 2.
        ReleaseCondition level2 = h.GM.GetLevelCondition_____notReplaced(2)!;
        MenuHarness.Clear(1, 0, 9, 3);
        // The first group supplies ten of the clears level 2 asks for, and the rest start at index
        // 20. With a ClearNum of 50, more is 40 and stages 20 to 59 are filled. Indexes 10 to 19
        // stay untouched, so their release is still news.
        int more = Math.Max(level2.ClearNum - 10, 0);
        if (more > 0) MenuHarness.Clear(1, 20, 19 + more, 3);
        Show(h, 1, 9, new PlayOutcome(true, true, true, 0, false));

        // The callback checks the star count at the time of the message: both messages have to be
        // answered before the first star comes.
        h.Answer("Stages 11–20 are now unlocked!", () => Assert.Equal(0, h.Game.Result.AwardedStars));
        string levelName = h.GM.GetLevelNameSet_____notReplaced(2)!.Text;
        h.Answer("New level unlocked: " + levelName + "!", () => Assert.Equal(0, h.Game.Result.AwardedStars));
        h.Shell.Until(() => h.Game.Result.IsAwardDone, "the award");
        // Three stars are expected although the outcome's fourth value is 0, so the award does not
        // follow that value; all three conditions are met.
        Assert.Equal(3, h.Game.Result.AwardedStars);
        Assert.Equal(StageState.Unlocked, PXSaveUtil.GetStageSaveInfo(1, 10)!.State);
        Assert.Equal(LevelState.Unlocked, PXSaveUtil.GetLevelSaveInfo(2)!.State);
    }

    [Theory]
    [InlineData(0, 1, false)] // one clear of the group is not enough
    [InlineData(0, 10, true)] // start of a group: the group after it is the one checked, never group 0
    [InlineData(95, 10, false)] // last group: nothing after it
    public void A_group_is_announced_only_when_the_stage_played_opens_the_next_one(int stage, int clearsInGroup, bool announced)
    {
        using var h = new MenuHarness();
        const int level = 0;
        // Rounds down to the start of the group of ten: stage 95 gives 90, so its clears cover 90
        // to 99. Stage 0 gives 0, and the message then names 0 + 11 to 0 + 20.
        int first = stage - stage % 10;
        MenuHarness.Clear(level, first, first + clearsInGroup - 1, 3);
        MenuHarness.Clear(level, stage, stage, 3);
        Show(h, level, stage, new PlayOutcome(true, true, true, 0, false));
        // The award waits behind an unanswered message, so waiting for the award alone would time
        // out in the announced case.
        h.Shell.Until(() => h.Game.Result.IsAwardDone || h.Describe.IsShowing, "a message or the award");
        Assert.Equal(announced, h.Describe.IsShowing);
        if (announced) Assert.Equal("Stages " + (first + 11) + "–" + (first + 20) + " are now unlocked!", h.Describe.ContentText!.Text);
    }

    public enum Next { Unlocked, Clear, Locked, Absent, LastStage }

    [Theory]
    [InlineData(Next.Unlocked, true)]
    [InlineData(Next.Clear, true)]
    [InlineData(Next.Locked, false)]
    [InlineData(Next.Absent, false)]
    [InlineData(Next.LastStage, false)]
    public void Next_plays_an_open_next_stage_and_otherwise_goes_to_stage_select(Next next, bool plays)
    {
        using var h = new MenuHarness();
        // The last stage has no case in the switch below, since there is no following record to
        // write.
        int stage = next == Next.LastStage ? h.GM.StageNum_____notReplaced - 1 : 4;
        MenuHarness.Clear(0, stage, stage, 1);
        switch (next)
        {
            case Next.Unlocked: PXSaveUtil.SetStageSaveInfo(0, stage + 1, StageState.Unlocked, 0); break;
            case Next.Clear: PXSaveUtil.SetStageSaveInfo(0, stage + 1, StageState.Clear, 2); break;
            case Next.Locked: PXSaveUtil.SetStageSaveInfo(0, stage + 1, StageState.Locked, 0); break;
            // A missing record must count as not open, just like a locked one.
            case Next.Absent: SaveUtil.Remove(PXSaveUtil.GetStageStateKey(0, stage + 1)); break;
        }
        Show(h, 0, stage, new PlayOutcome(true, false, false, 1, false));
        h.Shell.Until(() => h.Settled, "the result settled");
        h.Click(h.Game.Result._nextButton!);
        if (plays)
        {
            h.WaitFor<GameScene>();
            // Next moves the current stage on by one, from 4 to 5; the way to stage select leaves
            // it unchanged.
            Assert.Equal(stage + 1, h.GM.CurrentStageIdx_____notReplaced);
        }
        else
        {
            h.WaitFor<StageSelectScene>();
            Assert.Equal(stage, h.GM.CurrentStageIdx_____notReplaced);
        }
    }

    [Fact]
    public void After_the_first_tutorial_clear_retry_and_stage_select_are_hidden_and_shown_again_later()
    {
        using var h = new MenuHarness();
        Show(h, 0, 0, new PlayOutcome(true, true, true, 3, TutorialFollows: true));
        Assert.False(h.Game.Result._retryButton!.Node.Active);
        Assert.False(h.Game.Result._stageSelectButton!.Node.Active);
        // Leaving for the title makes the second Show a fresh entry into the same scene object, so
        // buttons hidden by the tutorial outcome have to be switched on again.
        h.Change<DQ.MZ.Title.TitleScene>();
        Show(h, 0, 3, new PlayOutcome(true, true, true, 0, false));
        Assert.True(h.Game.Result._retryButton.Node.Active);
        Assert.True(h.Game.Result._stageSelectButton.Node.Active);
    }

    [Fact]
    public void Retry_plays_the_same_stage_and_keeps_the_placement()
    {
        using var h = new MenuHarness();
        MenuHarness.Clear(0, 6, 6, 2);
        Show(h, 0, 6, new PlayOutcome(true, true, false, 2, false));
        h.Shell.Until(() => h.Settled, "settled");
        h.Click(h.Game.Result._retryButton!);
        h.WaitFor<GameScene>();
        // Retry must leave the index at 6, where Next would have moved it on.
        Assert.Equal(6, h.GM.CurrentStageIdx_____notReplaced);
    }

    [Fact]
    public void Share_puts_the_result_text_on_the_clipboard_and_the_review_entry_shows_only_with_an_address()
    {
        using var h = new MenuHarness();
        MenuHarness.Clear(0, 3, 3, 2);
        var clipboard = new Platform.FakeClipboard();
        // SNSShare is a shared instance, so the fake has to be in place before the share button is
        // clicked.
        SNSShare.GetInstance().Clipboard = clipboard;
        Show(h, 0, 3, new PlayOutcome(true, false, true, 2, false));
        Assert.False(h.Game.Result._reviewButton!.Node.ActiveInHierarchy);
        h.Game.Result._linkButton!.Click();
        // The text takes the level name, the stage as the player counts it (index 3 becomes 4) and
        // the two stars, matching the two conditions met.
        string expected = string.Format(System.Globalization.CultureInfo.InvariantCulture, h.Game.Translate.GetTextSet("Result_Share")!.Text,
            h.GM.GetLevelNameSet_____notReplaced()!.Text, 4, 2);
        Assert.Equal(expected, clipboard.Text);
    }
}
