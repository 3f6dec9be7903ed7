/*
 * Covers the per-stage statistics that PXSaveUtil keeps in the save store, and the StageStats
 * helpers that convert and print times. The store sits behind static instances, so the constructor
 * and Dispose reset them around each test, and a temporary folder holds the files. Tests write
 * either through SetStageStats, which refuses impossible figures, or as raw text through SaveUtil
 * when they need a value the setter would reject. Results are compared as plain tuples made by
 * Figures, and captured log warnings show which values were complained about.
 */
using DQ.MZ.Common;
using DQ_Tool.Encrypt;
using DQ_Tool.IO;
using Nexo;
using Nexo.Hosting;
using Nexo.Platform;

namespace DQ.MZ.Tests.Common;

/// <summary>The stored statistics of a stage: their keys, what bad stored values read as, and how a clear changes them.</summary>
public sealed class StageStatsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees the save files
    /// of another.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("lumaze-stats-").FullName;
    private readonly HeadlessHost _host;

    public StageStatsTests()
    {
        _host = new HeadlessHost(new FixedAppServices(_folder));
        Restart();
    }

    /// <summary>
    /// The static instances are dropped before the host goes, so the next test does not inherit
    /// values held for this folder. A folder that cannot be deleted because of an IOException is
    /// left behind and does not fail the test.
    /// </summary>
    public void Dispose()
    {
        Restart();
        _host.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Imitates a new start of the game inside one process: with the four static instances gone,
    /// later calls must load from the folder again. Call PXSaveUtil.Save first if the values have
    /// to outlive it.
    /// </summary>
    private static void Restart()
    {
        SaveUtil.ResetInstance();
        FileIOManager.ResetInstance();
        EncryptManager.ResetInstance();
        PXSaveUtil.ResetInstance();
    }

    /// <summary>
    /// Fixes the order used by all the tuples in this class: placements, tries, milliseconds,
    /// clears.
    /// </summary>
    private static (int, int, int, int) Figures(StageStatsInfo info) => (info.PlaceNum, info.TryNum, info.TimeMs, info.ClearNum);

    /// <summary>
    /// Level and stage must be written just as an int prints: -1 is accepted, but a leading zero, a
    /// plus sign, a missing number or 99999999999, which is beyond int.MaxValue, is not. The ending
    /// is case-sensitive and nothing may follow it.
    /// </summary>
    [Theory]
    [InlineData("MZ_L0_S0_ST", true)]
    [InlineData("MZ_L5_S99_ST", true)]
    [InlineData("MZ_L-1_S0_ST", true)]
    [InlineData("MZ_L01_S3_ST", false)]
    [InlineData("MZ_L0_S03_ST", false)]
    [InlineData("MZ_L0_S+3_ST", false)]
    [InlineData("MZ_L0_ST", false)]
    [InlineData("MZ_L0_S_ST", false)]
    [InlineData("MZ_L_S1_ST", false)]
    [InlineData("MZ_L0_S1_STX", false)]
    [InlineData("MZ_L0_S1_st", false)]
    [InlineData("MZ_L0_S1_S_ST", false)]
    [InlineData("MZ_L0_S1_ST_ST", false)]
    [InlineData("MZ_L0_S99999999999_ST", false)]
    public void Statistics_keys_are_known_only_in_the_exact_form_the_game_writes(string key, bool known) =>
        Assert.Equal(known, PXSaveUtil.IsKnownKey(key));

    [Fact]
    public void The_statistics_survive_a_save_and_a_restart_next_to_the_stage_record_whose_meaning_is_unchanged()
    {
        // The key text is pinned literally because saved files contain it; a changed format would
        // orphan the statistics already stored.
        Assert.Equal("MZ_L2_S14_ST", PXSaveUtil.GetStageStatsKey(2, 14));
        PXSaveUtil.SetStageSaveInfo(2, 14, StageState.Clear, 2);
        PXSaveUtil.SetStageStats(2, 14, new StageStatsInfo(3, 2, 42_300, 5));
        PXSaveUtil.Save();
        Restart();

        Assert.Equal((3, 2, 42_300, 5), Figures(PXSaveUtil.GetStageStats(2, 14)!));
        // The stage record must hold only its state and stars, with Clear stored as 3, so the
        // statistics have to live under their own key.
        Assert.Equal("{\"State\":3,\"StarNum\":2}", SaveUtil.GetString(PXSaveUtil.GetStageStateKey(2, 14), ""));
        // Another stage, and every stage of a save from before statistics, has none.
        Assert.Null(PXSaveUtil.GetStageStats(2, 13));
        Assert.False(SaveUtil.TakeBackupNotice());
    }

    /// <summary>
    /// The least possible figures are 0 placements, 1 try, 0 ms and 1 clear. A lower number is
    /// raised on its own, so -2 placements become 0 while 3, 5000 and 2 stay, and absent figures
    /// come out as those minimums. A number too large for int, a wrong type or text that is no
    /// record gives null for the whole entry.
    /// </summary>
    public static TheoryData<string, (int, int, int, int)?> Stored() => new()
    {
        { "{\"PlaceNum\":-2,\"TryNum\":3,\"TimeMs\":5000,\"ClearNum\":2}", (0, 3, 5000, 2) },
        { "{\"PlaceNum\":1,\"TryNum\":0,\"TimeMs\":-1,\"ClearNum\":-7}", (1, 1, 0, 1) },
        { "{}", (0, 1, 0, 1) },
        { "{\"PlaceNum\":99999999999,\"TryNum\":1,\"TimeMs\":0,\"ClearNum\":1}", null },
        { "{\"PlaceNum\":\"three\"}", null },
        { "[1,2,3]", null },
        { "null", null },
        { "not a record", null },
    };

    [Theory]
    [MemberData(nameof(Stored))]
    public void Bad_stored_statistics_read_clamped_or_as_none_are_logged_once_and_stay_stored(string stored, (int, int, int, int)? expected)
    {
        string key = PXSaveUtil.GetStageStatsKey(1, 4);
        SaveUtil.SetString(key, stored);
        using LogCapture log = Log.Capture();

        // The second read must give the same result without a second warning, which the Single
        // check below relies on.
        for (int read = 0; read < 2; read++)
        {
            StageStatsInfo? info = PXSaveUtil.GetStageStats(1, 4);
            Assert.Equal(expected, info == null ? null : Figures(info));
        }
        Assert.Single(log.Warnings, w => w.Contains(key, StringComparison.Ordinal));
        // Reading must not repair the store: the bad text stays until something is written on
        // purpose.
        Assert.Equal(stored, SaveUtil.GetString(key, ""));
    }

    [Fact]
    public void Good_statistics_read_as_stored_without_a_word_and_impossible_ones_are_refused()
    {
        // These are the lowest figures the setter accepts, so the test sits right on the border
        // between good and impossible.
        PXSaveUtil.SetStageStats(0, 3, new StageStatsInfo(0, 1, 0, 1));
        using LogCapture log = Log.Capture();
        Assert.Equal((0, 1, 0, 1), Figures(PXSaveUtil.GetStageStats(0, 3)!));
        Assert.Empty(log.Warnings);

        // Each of the four calls breaks one rule: no tries, negative placements, no clears, and no
        // record at all. Refusals are logged every time, hence four warnings for one key, unlike
        // bad reads, which are logged once.
        PXSaveUtil.SetStageStats(0, 3, new StageStatsInfo(2, 0, 100, 2));
        PXSaveUtil.SetStageStats(0, 3, new StageStatsInfo(-1, 1, 100, 2));
        PXSaveUtil.SetStageStats(0, 3, new StageStatsInfo(2, 1, 100, 0));
        PXSaveUtil.SetStageStats(0, 3, null);
        Assert.Equal(4, log.Warnings.Count(w => w.Contains("MZ_L0_S3_ST", StringComparison.Ordinal)));
        Assert.Equal((0, 1, 0, 1), Figures(PXSaveUtil.GetStageStats(0, 3)!));
    }

    /// <summary>
    /// Each figure is judged separately and must be strictly lower to count as a new best. In the
    /// fourth row 3 placements against 3 give no flag, 1 try against 2 does, and 50,000 ms leaves
    /// 42,000 standing. A first clear sets no flags, as there is nothing to beat.
    /// </summary>
    public static TheoryData<string, (int, int, int, int)?, PlayFigures, (int, int, int, int), bool[]> Clears() => new()
    {
        // before, play, after, new best of placements / tries / time
        { "first clear", null, new PlayFigures(3, 2, 42_000), (3, 2, 42_000, 1), [false, false, false] },
        { "worse in everything", (3, 2, 42_000, 1), new PlayFigures(5, 4, 60_000), (3, 2, 42_000, 2), [false, false, false] },
        { "better in everything", (3, 2, 42_000, 4), new PlayFigures(2, 1, 30_000), (2, 1, 30_000, 5), [true, true, true] },
        { "equal is no new best", (3, 2, 42_000, 1), new PlayFigures(3, 1, 50_000), (3, 1, 42_000, 2), [false, true, false] },
        { "only faster", (1, 1, 9_000, 2), new PlayFigures(4, 3, 8_999), (1, 1, 8_999, 3), [false, false, true] },
        { "the clear count stops at its end", (1, 1, 1, int.MaxValue), new PlayFigures(1, 1, 1), (1, 1, 1, int.MaxValue), [false, false, false] },
        { "impossible figures count as the least", null, new PlayFigures(-4, 0, -10), (0, 1, 0, 1), [false, false, false] },
    };

    [Theory]
    [MemberData(nameof(Clears))]
    public void A_clear_keeps_the_best_of_each_figure_and_counts_one_clear_more(string _, (int, int, int, int)? before, PlayFigures play, (int, int, int, int) after, bool[] newBest)
    {
        // The pattern matches only when before has a value, so a null row leaves the stage without
        // statistics and the play below is its first clear.
        if (before is var (p, t, ms, c)) PXSaveUtil.SetStageStats(3, 7, new StageStatsInfo(p, t, ms, c));

        StatsUpdate update = PXSaveUtil.RecordStageStats(3, 7, play);

        Assert.Equal(after, Figures(update.After));
        // Read back from the store as well, since RecordStageStats must save the result and not
        // only return it.
        Assert.Equal(after, Figures(PXSaveUtil.GetStageStats(3, 7)!));
        Assert.Equal(newBest, new[] { update.NewBestPlacements, update.NewBestTries, update.NewBestTime });
        Assert.Equal(before == null, update.IsFirstClear);
        // Only this stage changed.
        Assert.Null(PXSaveUtil.GetStageStats(3, 6));
    }

    /// <summary>
    /// Tenths are cut off, not rounded: 42,399 ms gives 42.3. Hours appear only when needed, and
    /// negative times read as zero. For int.MaxValue, 2,147,483 whole seconds are 596 h, 31 min and
    /// 23 s, and the remaining 647 ms show as .6.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00.0")]
    [InlineData(-5, "0:00.0")]
    [InlineData(42_399, "0:42.3")]
    [InlineData(59_999, "0:59.9")]
    [InlineData(61_050, "1:01.0")]
    [InlineData(3_725_000, "1:02:05.0")]
    [InlineData(int.MaxValue, "596:31:23.6")]
    public void Times_read_as_minutes_seconds_and_tenths(int ms, string text) => Assert.Equal(text, StageStats.FormatTime(ms));

    /// <summary>
    /// Here the value is rounded: 1.2346 s is 1234.6 ms and becomes 1235. NaN and negative seconds
    /// give 0, and anything past the int range stops at int.MaxValue instead of wrapping.
    /// </summary>
    [Theory]
    [InlineData(double.NaN, 0)]
    [InlineData(-1.0, 0)]
    [InlineData(1.2346, 1235)]
    [InlineData(1e12, int.MaxValue)]
    [InlineData(double.PositiveInfinity, int.MaxValue)]
    public void Seconds_in_play_become_whole_milliseconds(double seconds, int ms) => Assert.Equal(ms, StageStats.ToMilliseconds(seconds));
}
