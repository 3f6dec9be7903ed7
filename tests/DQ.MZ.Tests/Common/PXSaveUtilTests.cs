/*
 * Checks PXSaveUtil, the static store of level, stage, settings, balance and achievement records,
 * against a save file in a temporary folder. The constructor starts a headless host, drops the
 * static singletons and fills a GameParameterManager with a small game, but writes no records, so
 * a test that needs the full set calls InitData first. Tests then seed records through the
 * setters, call the method under test and read back through the getters or the raw SaveUtil text.
 * Restart stands for a new launch: what was not saved is lost. The singletons, the save event and
 * the achievement hook are static and outlive a test, so Dispose has to undo them.
 */
using DQ.MZ.Common;
using DQ.MZ.Scenes.Tuning;
using DQ_Tool.Encrypt;
using DQ_Tool.IO;
using Nexo;
using Nexo.Hosting;
using Nexo.Platform;
using DQ.MZ.Tests.TestSupport;

namespace DQ.MZ.Tests.Common;

public sealed class PXSaveUtilTests : GameTest
{
    /// <summary>Application services over a temporary data folder, with a version the test can change.</summary>
    private sealed class Services(string dataPath) : FixedAppServices(dataPath);

    // A small game: 3 levels of 12 stages in groups of 5, so the last group (10, 11) is short.
    private const int L = 3;
    private const int S = 12;
    private const int R = 5;

    /// <summary>
    /// Every test instance gets a folder of its own, so a save file left by one test cannot be
    /// loaded by another.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("lumaze-px-").FullName;
    private readonly Services _services;
    private readonly HeadlessHost _host;
    private readonly GameParameterManager _gm;
    /// <summary>
    /// Completed saves seen through SaveUtil.OnCompleteSave. Tests mostly compare it with a value
    /// taken just before the call, so saves made while seeding do not matter.
    /// </summary>
    private int _saves;

    /// <summary>
    /// Restart drops whatever singletons earlier tests left in the process, so the first store call
    /// here works with this test's folder. The parameters are filled before any test body runs
    /// because PXSaveUtil reads level count, group size and conditions from them.
    /// </summary>
    public PXSaveUtilTests()
    {
        _services = new Services(_folder);
        _host = GameTest.NewHost(_services);
        Restart();
        _gm = new Node("GameParameters").Add<GameParameterManager>();
        SmallGame().ApplyTo(_gm);
        SaveUtil.OnCompleteSave += CountSave;
    }

    /// <summary>
    /// The event and the hook are static: left attached, they would keep calling into a finished
    /// test. The store singletons are dropped before the folder goes, so no later test meets data
    /// cached from it. A folder that cannot be deleted is left behind and does not fail the test.
    /// </summary>
    public override void Dispose()
    {
        SaveUtil.OnCompleteSave -= CountSave;
        PXSaveUtil.CheckAchievementHook = null;
        Restart();
        _host.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
        base.Dispose();
    }

    private void CountSave() => _saves++;

    /// <summary>
    /// In each StageDataSet the first condition is for opening the level and the second for opening
    /// its stage groups; a condition is (least stars, number of stages). SecretLevelIdx equal to L
    /// leaves no secret level among 0 to 2. The five Init values differ from the getters' own
    /// defaults (80, 80, 10, 20, 3), so a test can tell a written setting from an absent one. New
    /// level data is built on every call, so tests may change conditions in place.
    /// </summary>
    private static GameTuning SmallGame() => GameTuning.Default with
    {
        LevelNum = L,
        SecretLevelIdx = L,
        StageNum = S,
        ReleaseNum = R,
        Levels =
        [
            new StageDataSet("Easy", null, new ReleaseCondition(0, 0), new ReleaseCondition(2, 4)),
            new StageDataSet("Normal", null, new ReleaseCondition(0, 0), new ReleaseCondition(1, 3)),
            new StageDataSet("Hard", null, new ReleaseCondition(1, 4), new ReleaseCondition(1, 3)),
        ],
        InitBGMVolume = 55,
        InitSEVolume = 65,
        InitDDThresh = 12,
        InitBallSpeed = 25,
        InitBloomIntensity = 4,
    };

    /// <summary>As after quitting and starting again: the next store call loads the file.</summary>
    private static void Restart()
    {
        // PXSaveUtil is reset along with the three store singletons because it caches the
        // parameter component. Nothing is saved here, so changes made since the last Save
        // disappear.
        SaveUtil.ResetInstance();
        FileIOManager.ResetInstance();
        EncryptManager.ResetInstance();
        PXSaveUtil.ResetInstance();
    }

    /// <summary>
    /// Copies every key with its raw text, so two snapshots compare equal only if no key was added,
    /// removed or rewritten with another value.
    /// </summary>
    private static Dictionary<string, string> Snapshot() =>
        SaveUtil.GetKeys().ToDictionary(k => k, k => SaveUtil.GetString(k, "<absent>"));

    private static void Stages(int levelIdx, params (int Stage, StageState State, int Stars)[] stages)
    {
        foreach ((int stage, StageState state, int stars) in stages) PXSaveUtil.SetStageSaveInfo(levelIdx, stage, state, stars);
    }

    /// <summary>
    /// The star count comes before the stage indices: ClearStages(0, 3, 2, 4) gives stages 2 and 4
    /// three stars each. Existing records are overwritten, and nothing is saved to disk.
    /// </summary>
    private static void ClearStages(int levelIdx, int stars, params int[] stageIdxs)
    {
        foreach (int s in stageIdxs) PXSaveUtil.SetStageSaveInfo(levelIdx, s, StageState.Clear, stars);
    }

    // ---- keys and records ----

    [Fact]
    public void Keys_and_records_have_their_stored_form()
    {
        // Keys are built from the numbers as given, without a range check: stage 12 is past the
        // small game's last stage, and level -1 below is formatted as well.
        Assert.Equal("MZ_L0_S12_S", PXSaveUtil.GetStageStateKey(0, 12));
        Assert.Equal("MZ_L3_S", PXSaveUtil.GetLevelStateKey(3));
        Assert.Equal("StageAssets/Level-1/Stage0", PXSaveUtil.GetStageLoadKey(-1, 0));
        // The overloads without indices take the current level and stage from the parameters, so
        // the two records set below land under level 2, stage 11.
        _gm.CurrentLevelIdx_____notReplaced = 2;
        _gm.CurrentStageIdx_____notReplaced = 11;
        Assert.Equal("StageAssets/Level2/Stage11", PXSaveUtil.GetStageLoadKey());

        PXSaveUtil.SetStageSaveInfo(StageState.Unlocked, 0);
        PXSaveUtil.SetLevelSaveInfo(LevelState.Locked, 0, 0, 0);

        // States are stored as numbers, Locked as 1 and Unlocked as 2. Renumbering the enums or
        // renaming a field would make existing save files unreadable or change their meaning.
        Assert.Equal("{\"State\":2,\"StarNum\":0}", SaveUtil.GetString("MZ_L2_S11_S", ""));
        Assert.Equal("{\"State\":1,\"Star1Num\":0,\"Star2Num\":0,\"Star3Num\":0}", SaveUtil.GetString("MZ_L2_S", ""));
    }

    [Fact]
    public void A_record_from_a_getter_is_a_copy_until_it_is_set_again()
    {
        PXSaveUtil.SetStageSaveInfo(0, 3, StageState.Unlocked, 0);

        // The getter hands out a separate object, so editing it leaves the store alone until it is
        // passed back to a setter. A caller that forgets the second step loses its change.
        StageSaveInfo copy = PXSaveUtil.GetStageSaveInfo(0, 3)!;
        copy.State = StageState.Clear;
        copy.StarNum = 3;
        Assert.Equal(StageState.Unlocked, PXSaveUtil.GetStageSaveInfo(0, 3)!.State);

        PXSaveUtil.SetStageSaveInfo(0, 3, copy);
        Assert.Equal(3, PXSaveUtil.GetStageSaveInfo(0, 3)!.StarNum);
        Assert.Null(PXSaveUtil.GetStageSaveInfo(0, 4));
        Assert.Null(PXSaveUtil.GetLevelSaveInfo(1));
    }

    /// <summary>
    /// Each row breaks one rule: no record, the Null state, a number that is no defined state, and
    /// a negative count in each of the three star fields in turn.
    /// </summary>
    public static TheoryData<LevelSaveInfo?> BadLevelRecords => new()
    {
        null,
        new LevelSaveInfo(LevelState.Null, 0, 0, 0),
        new LevelSaveInfo((LevelState)7, 0, 0, 0),
        new LevelSaveInfo(LevelState.Unlocked, -1, 0, 0),
        new LevelSaveInfo(LevelState.Unlocked, 0, -1, 0),
        new LevelSaveInfo(LevelState.Unlocked, 0, 0, -1),
    };

    [Theory]
    [MemberData(nameof(BadLevelRecords))]
    public void A_bad_level_record_is_refused_and_the_stored_one_stays(LevelSaveInfo? bad)
    {
        // The good record is written before the capture starts, so the warning found below can
        // only come from the refused call.
        PXSaveUtil.SetLevelSaveInfo(1, LevelState.Locked, 0, 0, 0);
        using LogCapture log = Log.Capture();

        PXSaveUtil.SetLevelSaveInfo(1, bad);

        Assert.Equal(LevelState.Locked, PXSaveUtil.GetLevelSaveInfo(1)!.State);
        Assert.Contains(log.Warnings, w => w.Contains("MZ_L1_S"));
    }

    /// <summary>
    /// The same rules as for levels, plus an upper bound: 4 stars is the first value above the
    /// allowed 0 to 3.
    /// </summary>
    public static TheoryData<StageSaveInfo?> BadStageRecords => new()
    {
        null,
        new StageSaveInfo(StageState.Null, 0),
        new StageSaveInfo((StageState)9, 1),
        new StageSaveInfo(StageState.Clear, -1),
        new StageSaveInfo(StageState.Clear, 4),
    };

    [Theory]
    [MemberData(nameof(BadStageRecords))]
    public void A_bad_stage_record_is_refused_and_the_stored_one_stays(StageSaveInfo? bad)
    {
        PXSaveUtil.SetStageSaveInfo(0, 2, StageState.Clear, 2);
        using LogCapture log = Log.Capture();

        PXSaveUtil.SetStageSaveInfo(0, 2, bad);

        StageSaveInfo kept = PXSaveUtil.GetStageSaveInfo(0, 2)!;
        Assert.Equal((StageState.Clear, 2), (kept.State, kept.StarNum));
        Assert.Contains(log.Warnings, w => w.Contains("MZ_L0_S2_S"));
    }

    [Fact]
    public void Stars_at_the_edges_of_0_to_3_are_accepted()
    {
        PXSaveUtil.SetStageSaveInfo(0, 0, StageState.Clear, 0);
        PXSaveUtil.SetStageSaveInfo(0, 1, StageState.Clear, 3);

        Assert.Equal(0, PXSaveUtil.GetStageSaveInfo(0, 0)!.StarNum);
        Assert.Equal(3, PXSaveUtil.GetStageSaveInfo(0, 1)!.StarNum);
    }

    [Fact]
    public void A_stored_text_that_is_no_record_reads_as_absent_with_a_warning()
    {
        // The text breaks off in the middle of the JSON, so parsing fails. The getter turns that
        // into null, and counting carries on with the stage taken as not cleared, instead of an
        // exception reaching the caller.
        SaveUtil.SetString("MZ_L0_S4_S", "{\"State\":");
        using LogCapture log = Log.Capture();

        Assert.Null(PXSaveUtil.GetStageSaveInfo(0, 4));
        Assert.Equal(0, PXSaveUtil.GetClearStageNum(0));
        Assert.Contains(log.Warnings, w => w.Contains("MZ_L0_S4_S"));
    }

    // ---- first launch and updates ----

    [Fact]
    public void A_first_launch_builds_every_record_and_the_settings_and_saves()
    {
        PXSaveUtil.InitData();
        Assert.Equal(1, _saves);

        // The restart makes the checks below read the file, so they prove that InitData saved the
        // records and did not just hold them in memory.
        Restart();
        Assert.Equal("1.0.0", PXSaveUtil.GetVersion());
        Assert.True(PXSaveUtil.IsInitParameter());
        for (int l = 0; l < L; l++)
        {
            // Levels 0 and 1 carry the condition (0, 0) and start open; level 2 asks for (1, 4)
            // and starts locked.
            Assert.Equal(l <= 1 ? LevelState.Unlocked : LevelState.Locked, PXSaveUtil.GetLevelSaveInfo(l)!.State);
            for (int s = 0; s < S; s++)
            {
                StageSaveInfo stage = PXSaveUtil.GetStageSaveInfo(l, s)!;
                // The first group, stages 0 to 4, is unlocked in every level, even in the locked
                // level 2: stage states do not follow the state of their level.
                Assert.Equal((s < R ? StageState.Unlocked : StageState.Locked, 0), (stage.State, stage.StarNum));
            }
            Assert.Null(PXSaveUtil.GetStageSaveInfo(l, S));
        }
        Assert.Null(PXSaveUtil.GetLevelSaveInfo(L));

        Assert.Equal((55f, 65f, 12, 25, 4),
            (PXSaveUtil.GetBGMVolume(), PXSaveUtil.GetSEVolume(), PXSaveUtil.GetDragThreshold(), PXSaveUtil.GetBallSpeed(), PXSaveUtil.GetBloomIntensity()));
        // InitData writes a balance of 0. An absent balance would read as -1, so this also shows
        // that the key exists.
        Assert.Equal(0, PXSaveUtil.GetKiren());
        Assert.False(PXSaveUtil.IsDoneTutorial());
        // A flag reads as false both when it is stored as false and when it is missing, so the key
        // itself has to be checked too.
        Assert.True(SaveUtil.ContainsKey(PXSaveUtil.MZ_TUTORIAL));
        Assert.False(PXSaveUtil.IsConfirmPrivacyPolicy());
        Assert.True(SaveUtil.ContainsKey(PXSaveUtil.MZ_PRIVACY_POLICY_CONFIRM));
        foreach (string id in AchievementIds.All) Assert.True(SaveUtil.ContainsKey(id), id);
    }

    [Fact]
    public void Secret_levels_get_no_records()
    {
        // Levels from the secret index on are skipped, which leaves level 2 without records.
        // Without a record the release check has nothing to open and answers false.
        _gm._secretLevelIdx = 2;

        PXSaveUtil.InitData();

        Assert.NotNull(PXSaveUtil.GetLevelSaveInfo(1));
        Assert.Null(PXSaveUtil.GetLevelSaveInfo(2));
        Assert.Null(PXSaveUtil.GetStageSaveInfo(2, 0));
        Assert.False(PXSaveUtil.CheckLevelRelease(2));
    }

    [Fact]
    public void A_launch_of_the_same_version_writes_nothing_and_does_not_save()
    {
        PXSaveUtil.InitData();
        Restart();
        // The volume is moved away from the tuned 55, so a second InitData that wrote the settings
        // again would show up in the snapshot.
        PXSaveUtil.SetBGMVolume(-30f);
        Dictionary<string, string> before = Snapshot();
        int saves = _saves;

        PXSaveUtil.InitData();

        Assert.Equal(before, Snapshot());
        Assert.Equal(saves, _saves);
    }

    /// <summary>
    /// With the flag off, the earlier consent survives the update; with it on, consent goes back to
    /// false and the player is asked again.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void An_update_adds_what_is_missing_keeps_progress_and_settings_and_asks_the_policy_again_only_when_set(
        bool showPolicyOnUpdate, bool policyAfterUpdate)
    {
        PXSaveUtil.InitData();
        ClearStages(0, 3, 0, 1);
        // Level 2 starts locked, so finding it unlocked after the update proves that its record
        // was kept and not rebuilt. The Save further down is needed, or the restart would drop all
        // of this progress.
        PXSaveUtil.ReleaseLevel(2);
        PXSaveUtil.SetBGMVolume(30f);
        PXSaveUtil.SetKiren(9);
        PXSaveUtil.SetDoneTutorial(true);
        PXSaveUtil.SetConfirmPrivacyPolicy(true);
        PXSaveUtil.SetAchieved(AchievementIds.achievement);
        PXSaveUtil.Save();

        Restart();
        _services.Version = "1.1.0";
        _gm._isShowPolicyConfimOnUpdate = showPolicyOnUpdate;
        // The update brings a fourth level.
        _gm._levelNum = 4;
        // The secret index has to move up with the level count. Left at 3, it would make the new
        // level secret and it would get no records.
        _gm._secretLevelIdx = 4;
        _gm._stageInfos = [.. _gm._stageInfos!, new StageDataSet("Expert", null, new ReleaseCondition(1, 4), new ReleaseCondition(1, 3))];
        int saves = _saves;

        PXSaveUtil.InitData();

        Assert.Equal(saves + 1, _saves);
        Assert.Equal("1.1.0", PXSaveUtil.GetVersion());
        Assert.Equal(StageState.Clear, PXSaveUtil.GetStageSaveInfo(0, 1)!.State);
        Assert.Equal(LevelState.Unlocked, PXSaveUtil.GetLevelSaveInfo(2)!.State);
        Assert.Equal(LevelState.Locked, PXSaveUtil.GetLevelSaveInfo(3)!.State);
        Assert.Equal(StageState.Unlocked, PXSaveUtil.GetStageSaveInfo(3, R - 1)!.State);
        Assert.Equal(StageState.Locked, PXSaveUtil.GetStageSaveInfo(3, R)!.State);
        Assert.Equal((30f, 9, true, true), (PXSaveUtil.GetBGMVolume(), PXSaveUtil.GetKiren(), PXSaveUtil.IsDoneTutorial(), PXSaveUtil.IsAchieved(AchievementIds.achievement)));
        Assert.Equal(policyAfterUpdate, PXSaveUtil.IsConfirmPrivacyPolicy());
    }

    [Fact]
    public void Stage_progress_that_outlived_its_level_record_is_kept()
    {
        // Stage records are written while level 1 has no record of its own. InitData must create
        // the level and fill only the missing stages: stage 6 stays cleared, while stage 7 is new
        // and lies outside the first group, so it is locked.
        ClearStages(1, 2, 0, 6);

        PXSaveUtil.InitData();

        Assert.Equal(LevelState.Unlocked, PXSaveUtil.GetLevelSaveInfo(1)!.State);
        Assert.Equal((StageState.Clear, 2), (PXSaveUtil.GetStageSaveInfo(1, 6)!.State, PXSaveUtil.GetStageSaveInfo(1, 6)!.StarNum));
        Assert.Equal(StageState.Locked, PXSaveUtil.GetStageSaveInfo(1, 7)!.State);
    }

    [Fact]
    public void A_lost_store_is_rebuilt_like_a_first_launch()
    {
        PXSaveUtil.InitData();
        PXSaveUtil.SetKiren(40);
        PXSaveUtil.SetConfirmPrivacyPolicy(true);
        PXSaveUtil.Save();
        // The file is removed before the restart so that the next load finds nothing; without the
        // restart the old values would still be served from memory.
        File.Delete(Path.Combine(_folder, SaveUtil.DEFAULT_ENC_FILE_NAME));
        Restart();

        PXSaveUtil.InitData();

        Assert.Equal(0, PXSaveUtil.GetKiren());
        Assert.False(PXSaveUtil.IsConfirmPrivacyPolicy());
        Assert.Equal(StageState.Unlocked, PXSaveUtil.GetStageSaveInfo(0, 0)!.State);
    }

    [Fact]
    public void The_editor_reset_empties_the_store_in_memory_only_and_says_so()
    {
        PXSaveUtil.InitData();
        int saves = _saves;
        using LogCapture log = Log.Capture();

        // The reset leaves the file alone, so after the restart the earlier data is loaded again
        // and the store counts as initialised.
        PXSaveUtil.InitDataOnEditor();

        Assert.Empty(SaveUtil.GetKeys());
        Assert.Equal(saves, _saves);
        Assert.Contains("初期化しました", log.Warnings);
        Restart();
        Assert.True(PXSaveUtil.IsInitParameter());
    }

    // ---- counting ----

    [Fact]
    public void Counting_looks_only_at_cleared_stages_of_the_level_and_a_clear_without_stars_counts_in_no_star_total()
    {
        // Five stages are cleared, with 0, 1, 2, 3 and 3 stars, which gives the totals 1, 1 and 2.
        // The unlocked and locked stages also hold 0 stars, but asking for 0 stars must find only
        // the cleared stage 0.
        Stages(0, (0, StageState.Clear, 0), (1, StageState.Clear, 1), (2, StageState.Clear, 2), (3, StageState.Clear, 3),
            (4, StageState.Clear, 3), (5, StageState.Unlocked, 0), (6, StageState.Locked, 0));
        // Beyond the level's stages and in another level: never counted.
        Stages(0, (S, StageState.Clear, 3));
        Stages(1, (0, StageState.Clear, 3));

        Assert.Equal(5, PXSaveUtil.GetClearStageNum(0));
        PXSaveUtil.GetStarNumOnLevel(0, out int one, out int two, out int three);
        Assert.Equal((1, 1, 2), (one, two, three));
        Assert.Equal(1, PXSaveUtil.GetStarNumOnLevel(0, 0));
        Assert.Equal(2, PXSaveUtil.GetStarNumOnLevel(0, 3));
    }

    // ---- stage groups ----

    [Theory]
    [InlineData(3, false)] // the first group has no group before it
    [InlineData(5, true)]
    [InlineData(7, true)] // any stage of a group asks about the same groups
    [InlineData(9, true)]
    public void A_group_opens_when_the_group_before_it_meets_the_condition(int stageIdx, bool expected)
    {
        // The group is the stage index divided by 5: stage 3 is in group 0, stages 5, 7 and 9 in
        // group 1.
        PXSaveUtil.InitData();
        // Level 0 asks for 4 stages with 2 stars or more.
        ClearStages(0, 2, 0, 1);
        // Stages 2 and 4 get three stars. With stages 0 and 1 at two stars that makes exactly four
        // that qualify, and they need not be neighbours, since stage 3 is not cleared.
        ClearStages(0, 3, 2, 4);

        Assert.Equal(expected, PXSaveUtil.CheckStageRelease(0, stageIdx));
    }

    [Theory]
    [InlineData(new[] { 2, 2, 2 })]       // three qualifying stages are one too few
    [InlineData(new[] { 2, 2, 2, 1 })]    // a one-star clear does not count
    [InlineData(new[] { 3, 3, 1, 1, 0 })]
    public void A_group_stays_shut_while_the_group_before_falls_short(int[] starsOfFirstStages)
    {
        PXSaveUtil.InitData();
        // The array index is the stage and the value its stars. In the last row all five stages
        // are cleared, but only two of them reach two stars.
        for (int s = 0; s < starsOfFirstStages.Length; s++) ClearStages(0, starsOfFirstStages[s], s);

        Assert.False(PXSaveUtil.CheckStageRelease(0, 5));
    }

    [Fact]
    public void Unlocked_stages_in_the_previous_group_do_not_count()
    {
        PXSaveUtil.InitData();
        ClearStages(0, 3, 0, 1, 2);
        // Stars on a record that is not a clear (only hand edits make one) count for nothing.
        PXSaveUtil.SetStageSaveInfo(0, 3, StageState.Unlocked, 3);

        Assert.False(PXSaveUtil.CheckStageRelease(0, 5));
    }

    [Fact]
    public void Releasing_a_group_unlocks_it_once_and_the_check_then_says_no()
    {
        PXSaveUtil.InitData();
        ClearStages(0, 2, 0, 1, 2, 3);
        Assert.True(PXSaveUtil.CheckStageRelease(0, 5));

        PXSaveUtil.ReleaseStage(0, 5);

        for (int s = 5; s < 10; s++) Assert.Equal(StageState.Unlocked, PXSaveUtil.GetStageSaveInfo(0, s)!.State);
        Assert.Equal(StageState.Locked, PXSaveUtil.GetStageSaveInfo(0, 10)!.State);
        // The condition is still met, yet no stage of the group is locked any more, so there is
        // nothing to release. This keeps a caller from announcing the same group twice.
        Assert.False(PXSaveUtil.CheckStageRelease(0, 5));
        Assert.False(PXSaveUtil.CheckStageRelease(0, 9));
    }

    [Fact]
    public void A_group_with_one_locked_stage_left_is_still_released()
    {
        PXSaveUtil.InitData();
        ClearStages(0, 2, 0, 1, 2, 3);
        PXSaveUtil.ReleaseStage(0, 5);
        // Locking one stage again leaves a half-open group. The check looks for any locked stage
        // in the group, not just at the first one or the one asked about.
        PXSaveUtil.SetStageSaveInfo(0, 8, StageState.Locked, 0);

        Assert.True(PXSaveUtil.CheckStageRelease(0, 5));
    }

    [Fact]
    public void The_short_last_group_is_judged_and_released_within_the_level()
    {
        PXSaveUtil.InitData();
        // Four stages of group 1 with three stars meet level 0's condition (2, 4) for the last
        // group, which holds only stages 10 and 11.
        ClearStages(0, 3, 5, 6, 7, 8);

        Assert.True(PXSaveUtil.CheckStageRelease(0, 10));
        Assert.True(PXSaveUtil.CheckStageRelease(0, 11));
        PXSaveUtil.ReleaseStage(0, 11);

        Assert.Equal(StageState.Unlocked, PXSaveUtil.GetStageSaveInfo(0, 10)!.State);
        Assert.Equal(StageState.Unlocked, PXSaveUtil.GetStageSaveInfo(0, 11)!.State);
        // The release stops at the level's end: a full group of five would have created records
        // for stages 12 to 14.
        Assert.Null(PXSaveUtil.GetStageSaveInfo(0, 12));
        Assert.False(PXSaveUtil.CheckStageRelease(0, 10));
        // The group after the last one lies beyond the level: nothing to release, even when its
        // short predecessor meets the condition.
        ClearStages(0, 3, 10, 11);
        // The short group can clear two stages at most, so the condition is lowered to (1, 2) for
        // it to be met. Stage 15 would start the next group, and only the level's end keeps the
        // answer at no. Stage 12 still divides into the last group, where nothing is locked any
        // more.
        _gm._stageInfos![0].StageCondition = new ReleaseCondition(1, 2);
        Assert.False(PXSaveUtil.CheckStageRelease(0, 12));
        Assert.False(PXSaveUtil.CheckStageRelease(0, 15));
    }

    [Fact]
    public void Releasing_keeps_clears_fills_missing_records_and_logs_each_reset_record()
    {
        // InitData is not called, so stages 8 and 9 have no records and stages 0 to 4 have no
        // clears. ReleaseStage still opens the group: it does not test the condition, which is
        // left to CheckStageRelease.
        Stages(0, (5, StageState.Clear, 2), (6, StageState.Locked, 0), (7, StageState.Unlocked, 0));
        using LogCapture log = Log.Capture();

        PXSaveUtil.ReleaseStage(0, 6);

        Assert.Equal((StageState.Clear, 2), (PXSaveUtil.GetStageSaveInfo(0, 5)!.State, PXSaveUtil.GetStageSaveInfo(0, 5)!.StarNum));
        for (int s = 6; s < 10; s++) Assert.Equal(StageState.Unlocked, PXSaveUtil.GetStageSaveInfo(0, s)!.State);
        Assert.Contains(log.Warnings, w => w.Contains("MZ_L0_S6_S"));
        // Stage 7 was already unlocked but is written and logged again all the same. Only the
        // clear is passed over, and the missing stages 8 and 9 are filled in without a warning.
        Assert.Contains(log.Warnings, w => w.Contains("MZ_L0_S7_S"));
        Assert.DoesNotContain(log.Warnings, w => w.Contains("MZ_L0_S5_S") || w.Contains("MZ_L0_S8_S"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-4)]
    public void A_group_size_below_1_never_divides_by_zero(int releaseNum)
    {
        Stages(0, (0, StageState.Clear, 3), (1, StageState.Locked, 0));
        _gm._stageInfos![0].StageCondition = new ReleaseCondition(1, 1);
        // A size below 1 is treated as 1 and reported in a warning. The condition is set to (1, 1)
        // because a group of one stage can never supply more than one clear.
        _gm._releaseStageNum = releaseNum;
        using LogCapture log = Log.Capture();

        // Groups of one stage: stage 0 alone releases stage 1.
        Assert.True(PXSaveUtil.CheckStageRelease(0, 1));
        PXSaveUtil.ReleaseStage(0, 1);

        Assert.Equal(StageState.Unlocked, PXSaveUtil.GetStageSaveInfo(0, 1)!.State);
        Assert.Contains(log.Warnings, w => w.Contains("ReleaseNum"));
    }

    // ---- levels ----

    [Theory]
    [InlineData(3, 4, new[] { 3, 3, 3, 3 }, true)]
    [InlineData(3, 4, new[] { 3, 3, 3, 2, 2, 2 }, false)] // only three-star stages count
    [InlineData(0, 4, new[] { 1, 1, 2, 3 }, true)]        // 0 stars still asks for a star
    [InlineData(0, 4, new[] { 1, 1, 2, 0, 0 }, false)]
    [InlineData(1, 0, new int[0], true)]
    [InlineData(2, 3, new[] { 2, 3, 3, 1 }, true)]
    [InlineData(4, 1, new[] { 3, 3, 3 }, false)]          // more than three stars is never met
    public void A_level_opens_on_the_stars_of_the_level_before_it(int starNum, int clearNum, int[] starsOfPrevious, bool expected)
    {
        // InitData runs before the condition is changed, so level 2 is already stored as locked
        // and only the check sees the new numbers.
        PXSaveUtil.InitData();
        _gm._stageInfos![2].LevelCondition = new ReleaseCondition(starNum, clearNum);
        for (int s = 0; s < starsOfPrevious.Length; s++) ClearStages(1, starsOfPrevious[s], s);
        // Stars of another level never count.
        ClearStages(0, 3, 0, 1, 2, 3, 4);

        Assert.Equal(expected, PXSaveUtil.CheckLevelRelease(2));
    }

    [Fact]
    public void The_first_level_open_levels_and_levels_without_record_or_condition_are_never_released()
    {
        PXSaveUtil.InitData();
        // With (0, 0) the condition itself cannot be what refuses: level 0 has no level before it,
        // and level 1 is already unlocked.
        _gm._stageInfos![0].LevelCondition = new ReleaseCondition(0, 0);
        _gm._stageInfos![1].LevelCondition = new ReleaseCondition(0, 0);

        Assert.False(PXSaveUtil.CheckLevelRelease(0));
        Assert.False(PXSaveUtil.CheckLevelRelease(1));

        // Level 3 has a record but no level data.
        PXSaveUtil.SetLevelSaveInfo(3, LevelState.Locked, 0, 0, 0);
        Assert.False(PXSaveUtil.CheckLevelRelease(3));
        Assert.False(PXSaveUtil.CheckLevelRelease(7));

        // Level 2 is locked and has level data, so the missing condition alone is the reason for
        // the refusal here.
        _gm._stageInfos![2].LevelCondition = null;
        Assert.False(PXSaveUtil.CheckLevelRelease(2));
    }

    [Fact]
    public void Releasing_a_level_unlocks_only_a_locked_level_record()
    {
        PXSaveUtil.InitData();
        // A completed level must not fall back to unlocked when it is released again.
        PXSaveUtil.SetLevelSaveInfo(1, LevelState.Complete, 0, 0, 0);

        PXSaveUtil.ReleaseLevel(2);
        PXSaveUtil.ReleaseLevel(1);
        PXSaveUtil.ReleaseLevel(5);

        Assert.Equal(LevelState.Unlocked, PXSaveUtil.GetLevelSaveInfo(2)!.State);
        // Opening a level changes its own record only; its later stage groups stay locked until
        // they are released themselves.
        Assert.Equal(StageState.Locked, PXSaveUtil.GetStageSaveInfo(2, R)!.State);
        Assert.Equal(LevelState.Complete, PXSaveUtil.GetLevelSaveInfo(1)!.State);
        Assert.Null(PXSaveUtil.GetLevelSaveInfo(5));
    }

    [Fact]
    public void A_level_is_completed_only_when_every_stage_has_three_stars_and_only_once()
    {
        PXSaveUtil.InitData();
        int checks = 0;
        PXSaveUtil.CheckAchievementHook = () => checks++;
        ClearStages(0, 3, Enumerable.Range(0, S - 1).ToArray());
        // The last stage is one star short, so eleven of twelve perfect stages must bring neither
        // a save nor an achievement check.
        ClearStages(0, 2, S - 1);
        int saves = _saves;

        PXSaveUtil.CompleteLevel(0);
        Assert.Equal(LevelState.Unlocked, PXSaveUtil.GetLevelSaveInfo(0)!.State);
        Assert.Equal((saves, 0), (_saves, checks));

        ClearStages(0, 3, S - 1);
        PXSaveUtil.CompleteLevel(0);
        Assert.Equal(LevelState.Complete, PXSaveUtil.GetLevelSaveInfo(0)!.State);
        Assert.Equal((saves + 1, 1), (_saves, checks));

        // The level is already complete, so the call does nothing: a second save or hook call
        // would show in the counters.
        PXSaveUtil.CompleteLevel(0);
        Assert.Equal((saves + 1, 1), (_saves, checks));

        // The test does not call Save itself, so finding the level complete after the restart
        // proves that CompleteLevel wrote the file.
        Restart();
        Assert.Equal(LevelState.Complete, PXSaveUtil.GetLevelSaveInfo(0)!.State);
    }

    [Fact]
    public void A_level_without_a_record_is_never_completed_and_no_hook_is_fine()
    {
        // All twelve stages have three stars, so only the missing level record can stop the
        // completion, and no record is created for it.
        ClearStages(2, 3, Enumerable.Range(0, S).ToArray());

        PXSaveUtil.CompleteLevel(2);
        Assert.Null(PXSaveUtil.GetLevelSaveInfo(2));

        PXSaveUtil.SetLevelSaveInfo(2, LevelState.Unlocked, 0, 0, 0);
        // No hook is set in this test, so the call also shows that a null hook is passed over.
        PXSaveUtil.CompleteLevel(2);
        Assert.Equal(LevelState.Complete, PXSaveUtil.GetLevelSaveInfo(2)!.State);
    }

    // ---- settings, counters and flags ----

    [Fact]
    public void Absent_settings_read_as_their_defaults()
    {
        // InitData is not called here, so these are the fallbacks of the getters and not the tuned
        // values. A balance of -1 means that none has been stored yet, which differs from a
        // balance of 0.
        Assert.Equal((80f, 80f, 10, 20, 3, -1, 0),
            (PXSaveUtil.GetBGMVolume(), PXSaveUtil.GetSEVolume(), PXSaveUtil.GetDragThreshold(), PXSaveUtil.GetBallSpeed(),
             PXSaveUtil.GetBloomIntensity(), PXSaveUtil.GetKiren(), PXSaveUtil.GetGameLaunchNum()));
        Assert.Equal(11, PXSaveUtil.GetLanguageID(11));
        Assert.Null(PXSaveUtil.GetVersion());
        Assert.False(PXSaveUtil.IsInitParameter() || PXSaveUtil.IsDoneTutorial() || PXSaveUtil.IsConfirmPrivacyPolicy());
    }

    [Theory]
    [InlineData(PXSaveUtil.MZ_DRAG_THRESH, 7, "7")]
    [InlineData(PXSaveUtil.MZ_BALL_SPD, 35, "35")]
    [InlineData(PXSaveUtil.MZ_BLOOM_INT, 0, "0")]
    [InlineData(PXSaveUtil.MZ_BLOOM_INT, 10, "10")]
    public void Whole_number_settings_are_stored_as_float_text_and_read_back_whole(string key, int value, string stored)
    {
        // Picks the setter and getter that belong to the key. The last arm takes any other key as
        // bloom intensity, so a new setting in the rows above needs an arm of its own in both
        // switches.
        Action<int> set = key switch
        {
            PXSaveUtil.MZ_DRAG_THRESH => PXSaveUtil.SetDragThreshold,
            PXSaveUtil.MZ_BALL_SPD => PXSaveUtil.SetBallSpeed,
            _ => PXSaveUtil.SetBloomIntensity,
        };
        Func<int> get = key switch
        {
            PXSaveUtil.MZ_DRAG_THRESH => PXSaveUtil.GetDragThreshold,
            PXSaveUtil.MZ_BALL_SPD => PXSaveUtil.GetBallSpeed,
            _ => PXSaveUtil.GetBloomIntensity,
        };

        set(value);

        Assert.Equal(stored, SaveUtil.GetString(key, ""));
        // NaN as the fallback cannot equal the expected value, so a missing key or text that is no
        // number fails the check.
        Assert.Equal(value, SaveUtil.GetFloat(key, float.NaN));
        Assert.Equal(value, get());
    }

    [Fact]
    public void A_fractional_setting_written_by_hand_reads_as_the_default()
    {
        SaveUtil.SetFloat(PXSaveUtil.MZ_BALL_SPD, 12.5f);

        // The value is not rounded or cut: 12.5 gives the default speed, not 12.
        Assert.Equal(PXSaveUtil.DEFAULT_BALL_SPEED, PXSaveUtil.GetBallSpeed());
    }

    [Fact]
    public void Volumes_keep_their_sign_for_muting()
    {
        PXSaveUtil.SetBGMVolume(-45.5f);
        // Zero is a stored value like any other and must not be mistaken for an absent setting,
        // which would read as 80.
        PXSaveUtil.SetSEVolume(0f);

        Assert.Equal(-45.5f, PXSaveUtil.GetBGMVolume());
        Assert.Equal(0f, PXSaveUtil.GetSEVolume());
    }

    /// <summary>
    /// An addition that would end below 0 is refused as a whole: 2 and -3 leave 2, not 0. Taking
    /// from an absent balance leaves it absent, still -1. A sum above the int range stops at
    /// int.MaxValue instead of wrapping to a negative number.
    /// </summary>
    [Theory]
    [InlineData(2, -3, 2)]
    [InlineData(2, -2, 0)]
    [InlineData(0, 5, 5)]
    [InlineData(-1, 5, 5)] // no balance yet: adding starts from 0
    [InlineData(-1, -1, -1)]
    [InlineData(int.MaxValue - 1, 5, int.MaxValue)]
    public void Adding_to_the_balance_never_goes_below_0(int balance, int add, int expected)
    {
        // A negative balance in the rows means that no balance is stored, so the setter is left
        // out and the key stays absent.
        if (balance >= 0) PXSaveUtil.SetKiren(balance);

        PXSaveUtil.AddKiren(add);

        Assert.Equal(expected, PXSaveUtil.GetKiren());
    }

    [Fact]
    public void A_negative_balance_is_ignored()
    {
        PXSaveUtil.SetKiren(4);
        PXSaveUtil.SetKiren(-1);

        Assert.Equal(4, PXSaveUtil.GetKiren());
    }

    [Fact]
    public void Resetting_achievements_clears_all_thirteen_the_three_of_level_3_too()
    {
        foreach (string id in AchievementIds.All) PXSaveUtil.SetAchieved(id);

        PXSaveUtil.ResetAllAchieves();

        foreach (string id in AchievementIds.All) Assert.False(PXSaveUtil.IsAchieved(id), id);
    }

    [Fact]
    public void Achievement_identifiers_are_distinct_and_no_other_key()
    {
        Assert.Equal(13, AchievementIds.All.Distinct().Count());
        // Achievement flags are stored in SaveUtil under their bare identifiers, next to the MZ_
        // keys. An identifier with that prefix could overwrite a progress record or a setting.
        Assert.DoesNotContain(AchievementIds.All, id => id.StartsWith("MZ_", StringComparison.Ordinal) || string.IsNullOrWhiteSpace(id));
    }

    [Fact]
    public void The_parameters_are_fetched_again_once_the_cached_ones_are_gone()
    {
        // This first read makes PXSaveUtil cache the component. Restart is not called afterwards,
        // so PXSaveUtil has to notice by itself that the cached one is gone.
        Assert.Same(_gm, PXSaveUtil.GM);
        _gm.Node.Destroy();
        _host.Step();

        GameParameterManager next = new Node("GameParameters").Add<GameParameterManager>();
        next.CurrentLevelIdx_____notReplaced = 2;

        Assert.Same(next, PXSaveUtil.GM);
        // The level index is read through the newly fetched component, so the current level
        // follows the replacement too.
        Assert.Equal(2, PXSaveUtil.LevelIdx);
    }
}
