/*
 * Checks which achievements are reported as stages are cleared, in what order, and how often. Each
 * test starts a game whose service client is swapped for a RecordingGames, writes stage results
 * straight into the save, then triggers the check and compares the recorded ids. Two records are
 * held against each other: the achieved flags in the game's save, and the dated profile on disk.
 * Restarts within a test show what survives of both.
 */
using DQ.MZ.Common;
using DQ.MZ.Dialog;
using DQ.MZ.Platform;
using DQ.MZ.Tests.Shell;
using DQ.MZ.Tests.TestSupport;

namespace DQ.MZ.Tests.Platform;

public sealed class AchievementTests : GameTest
{
    /// <summary>The game past its first frames, with the achievements reported to a counting profile.</summary>
    private static (ShellHarness H, RecordingGames Games) Start(bool fail = false)
    {
        // The harness comes first because the profile lives in its data path. The client is
        // swapped before the three steps, so those frames already run with the recorder in place.
        var h = new ShellHarness();
        var games = new RecordingGames(h.Services.DataPath) { Fail = fail };
        PXSvcManager.GetInstance().m_Client = games;
        h.Host.Step(3);
        return (h, games);
    }

    /// <summary>
    /// Marks stages 0 to count - 1 of one level as cleared; with count 0 the loop writes nothing.
    /// </summary>
    private static void Clear(int level, int count, int stars = 1)
    {
        for (int s = 0; s < count; s++) PXSaveUtil.SetStageSaveInfo(level, s, StageState.Clear, stars);
    }

    [Theory]
    [InlineData(9, new string[0])]
    [InlineData(10, new[] { AchievementIds.achievement_normal_10 })]
    [InlineData(49, new[] { AchievementIds.achievement_normal_10 })]
    [InlineData(50, new[] { AchievementIds.achievement_normal_10, AchievementIds.achievement_normal_50 })]
    public void Cleared_stage_counts_earn_the_10_and_50_of_their_level_each_reported_once(int cleared, string[] expected)
    {
        (ShellHarness h, RecordingGames games) = Start();
        using (h)
        {
            // Climbing one stage at a time, checking after each clear as the play screen does.
            for (int n = 1; n <= cleared; n++)
            {
                // Rewrites stages 0 to n - 1 on each pass, so exactly n are clear at every check.
                // At n = 10 the first id falls due, and the passes from 11 on must not add it
                // again.
                Clear(1, n);
                PXSvcManager.GetInstance().CheckAchievement();
            }
            // One more check with nothing new cleared; a repeated report would lengthen the list
            // compared below.
            PXSvcManager.GetInstance().CheckAchievement();

            // Comparing the whole list covers order and duplicates as well as membership.
            Assert.Equal(expected, games.Reports);
            // Goes through every known id, so an achievement flagged without being expected fails
            // too.
            foreach (string id in AchievementIds.All) Assert.Equal(expected.Contains(id), PXSaveUtil.IsAchieved(id));
            foreach (string id in expected) Assert.NotNull(games.Profile.EarnedAt(id));
        }
    }

    [Fact]
    public void A_complete_level_and_the_second_tutorial_stage_are_reported_and_kept_with_their_date_across_starts()
    {
        (ShellHarness h, RecordingGames games) = Start();
        using (h)
        {
            // Clears every stage of level 0 with three stars. CheckAchievement is not called in
            // this test, so the reports must come out of the save calls themselves.
            Clear(0, PXSaveUtil.GM.StageNum_____notReplaced, stars: 3);
            PXSaveUtil.CompleteLevel(0);

            string[] expected = [AchievementIds.achievement, AchievementIds.achievement_easy_10, AchievementIds.achievement_easy_50, AchievementIds.achievement_easy];
            Assert.Equal(expected, games.Reports);
            DateTime earned = games.Profile.EarnedAt(AchievementIds.achievement_easy)!.Value;
            Assert.InRange(earned, DateTime.UtcNow.AddMinutes(-5), DateTime.UtcNow.AddSeconds(1));

            // The new LocalGamesService below reads the profile back from the data folder, so its
            // content is what reached the disk and not what the first run held in memory. Both key
            // lists are sorted because dictionary order carries no meaning.
            h.Restart();
            h.Host.Step(3);
            var profile = new LocalGamesService(h.Services.DataPath);
            Assert.Equal(expected.Order(), profile.Earned.Keys.Order());
            // The "s" format stops at whole seconds, so a fraction lost in storage does not
            // matter.
            Assert.Equal(earned.ToString("s"), profile.EarnedAt(AchievementIds.achievement_easy)!.Value.ToString("s"));
            Assert.True(PXSaveUtil.IsAchieved(AchievementIds.achievement_easy));
        }
    }

    [Fact]
    public void A_failed_report_stays_unsent_shows_one_message_and_is_sent_at_the_next_start()
    {
        (ShellHarness h, RecordingGames games) = Start(fail: true);
        using (h)
        {
            Clear(0, 10);
            PXSvcManager.GetInstance().CheckAchievement();

            // Both ids are listed although both failed, because the recorder adds an id before it
            // answers. The flags below must stay unset, or nothing would be left to retry.
            Assert.Equal([AchievementIds.achievement, AchievementIds.achievement_easy_10], games.Reports);
            Assert.False(PXSaveUtil.IsAchieved(AchievementIds.achievement));
            Assert.False(PXSaveUtil.IsAchieved(AchievementIds.achievement_easy_10));
            PlaneDialog describe = h.Game.Dialogs._describe!;
            h.Until(() => describe.IsShowing, "the failure message");
            // Two reports failed, yet with the message showing none may be queued behind it.
            Assert.Equal(0, h.Game.Dialogs.WaitingCount(describe));
            Assert.Equal(PXSvcManager.TM.GetTextSet("Svc_AchieveFailed")!.Text, describe._contentText!.Text);

            // The stored progress survives the run; the next start signs in and sends both.
            PXSaveUtil.Save();
            h.Restart();
            h.Until(() => PXSaveUtil.IsAchieved(AchievementIds.achievement_easy_10), "the retry at start");
            Assert.True(PXSaveUtil.IsAchieved(AchievementIds.achievement));
            // The recorder still has Fail set and would pass nothing on to the profile. Dates on
            // disk therefore mean that the retry went through another client after the restart.
            var profile = new LocalGamesService(h.Services.DataPath);
            Assert.NotNull(profile.EarnedAt(AchievementIds.achievement));
            Assert.NotNull(profile.EarnedAt(AchievementIds.achievement_easy_10));
        }
    }

    [Fact]
    public void After_a_reset_every_earned_achievement_is_reported_again_and_the_profile_keeps_its_first_date()
    {
        (ShellHarness h, RecordingGames games) = Start();
        using (h)
        {
            // The expert stages are cleared first but are expected second in the reports: the
            // order does not follow the order of clearing.
            Clear(3, 10);
            Clear(0, 2);
            PXSvcManager.GetInstance().CheckAchievement();
            DateTime first = games.Profile.EarnedAt(AchievementIds.achievement_expert_10)!.Value;
            // Empties the list so that only the reports made after the reset are compared.
            games.Reports.Clear();

            PXSaveUtil.ResetAllAchieves();
            PXSvcManager.GetInstance().CheckAchievement();

            Assert.Equal([AchievementIds.achievement, AchievementIds.achievement_expert_10], games.Reports);
            // The second report reaches the profile as well, but must not replace the date already
            // held there.
            Assert.Equal(first, games.Profile.EarnedAt(AchievementIds.achievement_expert_10));
        }
    }
}
