/*
 * Covers the achievements overlay and the analytics events through a running game shell. The
 * overlay test writes stage results, runs the achievement check and reads the labels, first in the
 * starting language and then in Japanese. The event tests differ in the privacy question: one
 * answers it and then inspects the recorded events and their parameters, the other leaves it open
 * and expects none. Waits on dialogs and fades come before clicks, so that input meets a settled
 * screen.
 */
using DQ.MZ.Common;
using DQ.MZ.Confirm;
using DQ.MZ.Dialog;
using DQ.MZ.Game;
using DQ.MZ.Tests.Shell;
using DQ.MZ.Tests.TestSupport;
using DQ.MZ.Title;
using Nexo;

namespace DQ.MZ.Tests.Platform;

public sealed class OverlayAndEventTests : GameTest
{
    /// <summary>
    /// Includes inactive nodes, so the overlay is found whether or not it is showing. Single throws
    /// if there is none or more than one.
    /// </summary>
    private static AchievementsDialog Overlay(ShellHarness h) =>
        h.Game.Dialogs.Node.World.FindAll<AchievementsDialog>(includeInactive: true).Single();

    [Fact]
    public void The_overlay_lists_all_thirteen_with_the_earned_one_dated_and_progress_counted()
    {
        using var h = new ShellHarness();
        h.Host.Step(3);
        for (int s = 0; s < 2; s++) PXSaveUtil.SetStageSaveInfo(0, s, StageState.Clear, 3);
        // Level 2 gets 37 clears: past the goal of 10, short of 50, so its rows read earned and
        // "37 / 50". These clears have one star and leave its last goal at "0 / 100", while the
        // two three-star clears of level 0 give "2 / 100".
        for (int s = 0; s < 37; s++) PXSaveUtil.SetStageSaveInfo(2, s, StageState.Clear, 1);
        PXSvcManager.GetInstance().CheckAchievement();

        PXSvcManager.ShowAchievements();
        AchievementsDialog overlay = Overlay(h);
        h.Until(() => overlay.IsShowing && !h.Game.Dialogs.IsSliding, "the achievements overlay");

        // Thirteen non-empty names, which must then match the rule list in the same order.
        Assert.Equal(13, overlay._names.Count(l => l != null && l.Text.Length > 0));
        Assert.Equal(AchievementRules.All.Select(a => a.Name), overlay._names.Select(l => l!.Text));
        Assert.Equal("Earned " + DateTime.Now.ToString("yyyy-MM-dd"), overlay._states[0]!.Text);
        string[] states = overlay._states.Select(l => l!.Text).ToArray();
        string today = "Earned " + DateTime.Now.ToString("yyyy-MM-dd");
        // The second tutorial stage and 10 of Hard are earned; the rest count towards their goal.
        Assert.Equal([today, "2 / 10", "2 / 50", "0 / 10", "0 / 50", today, "37 / 50", "0 / 10", "0 / 50", "2 / 100", "0 / 100", "0 / 100", "0 / 100"], states);
        Assert.Equal(h.Game.Dialogs.TopDialog, overlay);

        // In another language every text of the overlay is that language's, in its font.
        h.Game.Translate.ChangeTranslateLanguage(DQ_Tool.Translate.TranslateLanguage.Japanese);
        // Called by hand after the language change so that the open overlay sets its texts again
        // before they are read.
        overlay.OnTranslate();
        string easy = h.Game.Translate.GetTextSet("Level_Easy")!.Text;
        // The title and first names are read from the labels, but the unearned text comes from
        // StateText with no date, because row 0 is earned and shows a date instead.
        Assert.Equal(["実績", "はじめの光", easy + "の一歩", easy + "のステージを10個クリアする", "未獲得"],
            [overlay._title!.Text, overlay._names[0]!.Text, overlay._names[1]!.Text, overlay._conditions[1]!.Text, AchievementsDialog.StateText(AchievementRules.All[0], null, false)]);
        // The Japanese wording puts the date before the phrase, so only the ending is fixed.
        Assert.EndsWith("に獲得", overlay._states[0]!.Text);
        Assert.All(overlay._names, l => Assert.Equal(h.Game.Translate.GetTextSet("Ach_Title")!.Font, l!.Font));

        h.Click(overlay.CloseButton!.Node);
        h.Until(() => !overlay.IsShowing, "the overlay closed");
    }

    [Fact]
    public void Each_event_carries_exactly_its_parameters_and_leaving_a_stage_is_followed_by_the_scene_change()
    {
        using var h = new ShellHarness();
        // Presses the first button of the privacy question. The launch event is recorded only once
        // consent is given.
        h.Click(Wait(h));
        h.Until(() => h.IsCurrent<TitleScene>() && !h.Game.Fade.IsCovering, "the title");

        Assert.Equal(["Game Launch Num", "Game Launch Time", "User Device"], Keys(h, "Game Launch"));
        Assert.Equal("LINUX", h.Analytics.Events.Single(e => e.Name == "Game Launch").Parameters["User Device"]);
        Assert.Matches(@"^\d{4}年 \d{2}月 \d{2}日  \d{2}時 \d{2}分 \d{2}秒$", (string)h.Analytics.Events.Single(e => e.Name == "Game Launch").Parameters["Game Launch Time"]);

        // The game's own play screen holds the counts the events read.
        GameScene play = h.Game.Play.Scene;
        // Distinct values, 3 and 1, so that a mix-up of the two counts in the event would show.
        play.TryCount = 3;
        play.ShowHintCount = 1;
        // Drops the launch events, so that indexes 0 and 1 below are the failure and the scene
        // change.
        h.Analytics.Events.Clear();
        GameMenuDialog menu = h.Game.Dialogs._gameMenu!;
        // The game is on TitleScene at this point, so the menu's action is pointed at ConfirmScene
        // to give the scene event two different names.
        menu.GoToTitle = () => h.Game.Scenes.ChangeScene<ConfirmScene>();
        menu.OnClickBackTitle();
        PlaneDialog confirm = h.Game.Dialogs._confirm!;
        h.Until(() => confirm.IsShowing && !h.Game.Dialogs.IsSliding, "the leave question");
        h.Click(confirm.DialogButtons![0]!.Node);
        h.Until(() => h.Analytics.Events.Any(e => e.Name == "Scene Change"), "the scene change");

        // The failure has to come first, while the stage being left is still the current one.
        Assert.Equal(["Level Failure", "Scene Change"], h.Analytics.Events.Take(2).Select(e => e.Name));
        Dictionary<string, object> failure = h.Analytics.Events[0].Parameters;
        Assert.Equal(["Level", "Show Hint Num", "Stage", "Try Num"], failure.Keys.Order());
        // Unboxing needs the exact type, so these casts also require the counts to be stored as
        // int; the play time further down must be a long.
        Assert.Equal((3, 1), ((int)failure["Try Num"], (int)failure["Show Hint Num"]));
        // The parameters run crosswise to the index names: "Stage" carries the level's name, and
        // "Level" the stage index plus one, so stage index 0 is sent as 1.
        Assert.Equal(PXSaveUtil.GM.GetLevelNameSet_____notReplaced()!.Text, failure["Stage"]);
        Assert.Equal(PXSaveUtil.GM.CurrentStageIdx_____notReplaced + 1, failure["Level"]);
        Assert.Equal(["Current Scene", "Next Scene"], Keys(h, "Scene Change"));
        Assert.Equal(("TitleScene", "ConfirmScene"), ((string)h.Analytics.Events[1].Parameters["Current Scene"], (string)h.Analytics.Events[1].Parameters["Next Scene"]));

        h.Analytics.Events.Clear();
        EventTracker.GetInstance().TrackShowHint();
        Assert.Equal(["Level", "Remain Kiren", "Show Hint Num", "Stage", "Try Num"], Keys(h, "Show Hint"));
        EventTracker.GetInstance().TrackGameQuit();
        Assert.Equal(["Play Time Seconds", "User Device"], Keys(h, "Game Quit"));
        Assert.InRange((long)h.Analytics.Events.Single(e => e.Name == "Game Quit").Parameters["Play Time Seconds"], 0, 600);
    }

    [Fact]
    public void Without_consent_nothing_is_written_and_the_launch_count_stays()
    {
        using var h = new ShellHarness();
        // The question is left unanswered for the whole test, so consent is never given.
        h.Until(() => h.Game.Dialogs._privacyPolicyConfirm!.IsShowing, "the privacy question");
        // Read before the tracker calls, since a launch that was counted after all would raise it.
        int launches = PXSaveUtil.GetGameLaunchNum();
        EventTracker tracker = EventTracker.GetInstance();
        tracker.TrackGameLaunch();
        tracker.TrackShowHint();
        tracker.TrackGameQuit();

        Assert.Empty(h.Analytics.Events);
        Assert.Equal(launches, PXSaveUtil.GetGameLaunchNum());
        Assert.Equal(0, launches);
        Assert.Equal("UNKNOWN", EventTracker.GetDeviceID());
    }

    /// <summary>
    /// Waits until the privacy question has stopped sliding and the fade is gone, then returns its
    /// first button for the caller to click.
    /// </summary>
    private static Node Wait(ShellHarness h)
    {
        h.Until(() => h.Game.Dialogs._privacyPolicyConfirm!.IsShowing && !h.Game.Dialogs.IsSliding && !h.Game.Fade.IsCovering, "the privacy question");
        return h.Game.Dialogs._privacyPolicyConfirm!.DialogButtons![0]!.Node;
    }

    /// <summary>
    /// Takes the newest event of that name and sorts its keys by ordinal value, so the expected
    /// lists do not depend on insertion order or culture.
    /// </summary>
    private static string[] Keys(ShellHarness h, string name) =>
        h.Analytics.Events.Last(e => e.Name == name).Parameters.Keys.Order(StringComparer.Ordinal).ToArray();
}
