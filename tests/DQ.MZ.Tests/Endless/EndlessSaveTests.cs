/*
 * Checks how PXSaveUtil treats the endless entries of the save store: which key names it knows,
 * how it reads stored text that is out of range or no number, and that streaks are kept apart by
 * band. Each test gets its own temporary folder and headless host. The save classes keep shared
 * instances, so Reset drops them before and after each test to stop values leaking into the next
 * one.
 */
using DQ.MZ.Common;
using Nexo.Platform;
using DQ_Tool.Encrypt;
using DQ_Tool.IO;
using Nexo.Hosting;

namespace DQ.MZ.Tests.Endless;

/// <summary>The endless keys of the save store: which ones a save file may hold, and what bad stored values read as.</summary>
public sealed class EndlessSaveTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("lumaze-endless-save-").FullName;
    private readonly HeadlessHost _host;

    public EndlessSaveTests()
    {
        // The host is set up on the temporary folder before the shared instances are dropped, so
        // instances made after that belong to this test.
        _host = new HeadlessHost(new FixedAppServices(_folder));
        Reset();
    }

    public void Dispose()
    {
        // The shared instances go first, while the host and the folder they worked with still
        // exist.
        Reset();
        _host.Dispose();
        // If the folder cannot be deleted because of an IO error, it stays behind and the test
        // result is not affected.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private static void Reset()
    {
        SaveUtil.ResetInstance();
        FileIOManager.ResetInstance();
        EncryptManager.ResetInstance();
        PXSaveUtil.ResetInstance();
    }

    /// <summary>
    /// Bands run from 0 to 5, so 6 is the first number refused. The match is on exact text: 01 is
    /// refused although it would parse to 1, and so are lower case and a missing number.
    /// </summary>
    [Theory]
    [InlineData("MZ_ENDLESS_BAND", true)]
    [InlineData("MZ_ENDLESS_OPEN", true)]
    [InlineData("MZ_ENDLESS_STREAK_0", true)]
    [InlineData("MZ_ENDLESS_STREAK_5", true)]
    [InlineData("MZ_ENDLESS_BEST_3", true)]
    [InlineData("MZ_ENDLESS_STREAK_6", false)]
    [InlineData("MZ_ENDLESS_STREAK_-1", false)]
    [InlineData("MZ_ENDLESS_STREAK_01", false)]
    [InlineData("MZ_ENDLESS_STREAK_", false)]
    [InlineData("MZ_ENDLESS_BEST", false)]
    [InlineData("MZ_ENDLESS_best_1", false)]
    [InlineData("MZ_ENDLESS", false)]
    public void Only_the_endless_keys_the_game_writes_are_known(string key, bool known) => Assert.Equal(known, PXSaveUtil.IsKnownKey(key));

    /// <summary>
    /// The getter is passed as a delegate because it must run after the test has stored the text.
    /// Too large a number falls to the top of its range: 99 reads as band 5 and 40 as open value 6,
    /// one more than the last band.
    /// </summary>
    public static TheoryData<string, string, Func<int>, int> BadValues() => new()
    {
        { "MZ_ENDLESS_STREAK_1", "-4", () => PXSaveUtil.GetEndlessStreak(1), 0 },
        { "MZ_ENDLESS_BEST_1", "many", () => PXSaveUtil.GetEndlessBest(1), 0 },
        { "MZ_ENDLESS_BAND", "99", () => PXSaveUtil.GetEndlessBand(), 5 },
        { "MZ_ENDLESS_BAND", "-2", () => PXSaveUtil.GetEndlessBand(), 0 },
        { "MZ_ENDLESS_OPEN", "40", () => PXSaveUtil.GetEndlessOpen(), 6 },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_stored_endless_value_no_setter_would_write_reads_as_a_playable_one(string key, string stored, Func<int> get, int expected)
    {
        // SaveUtil writes the raw text, so the value does not pass through the endless setters.
        SaveUtil.SetString(key, stored);
        Assert.Equal(expected, get());
    }

    [Fact]
    public void Streaks_are_kept_per_band_and_never_stored_negative()
    {
        PXSaveUtil.SetEndlessStreak(0, 3);
        PXSaveUtil.SetEndlessBest(0, 9);
        PXSaveUtil.SetEndlessStreak(4, -1);
        PXSaveUtil.SetEndlessBand(12);
        Assert.Equal(3, PXSaveUtil.GetEndlessStreak(0));
        Assert.Equal(9, PXSaveUtil.GetEndlessBest(0));
        // Band 1 was never written and reads as 0, not as the 3 of band 0.
        Assert.Equal(0, PXSaveUtil.GetEndlessStreak(1));
        Assert.Equal(0, PXSaveUtil.GetEndlessStreak(4));
        Assert.Equal(5, PXSaveUtil.GetEndlessBand());
    }
}
