/*
 * Checks how PXSaveUtil's getters treat stored values outside their range, which keys a save file
 * may contain, and what happens when the file itself is damaged. Single values are planted through
 * SaveUtil, past the checks of the game's own setters, while whole files are written by
 * WriteStoreText or corrupted byte by byte on disk. The save classes are static instances, so
 * Restart drops them before and after each test and whenever a test needs the file to be loaded
 * again. Captured warnings prove that bad values are reported and good ones are not.
 */
using DQ.MZ.Common;
using DQ_Tool.Encrypt;
using DQ_Tool.IO;
using Nexo;
using Nexo.Hosting;
using Nexo.Platform;

namespace DQ.MZ.Tests.Common;

/// <summary>What the store's getters make of stored values that no setter would write, and which keys a save file may hold.</summary>
public sealed class StoredValueTests : IDisposable
{
    /// <summary>
    /// A folder of its own per test case keeps save files, backups and files set aside from leaking
    /// into another case, which matters where a test counts files.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("lumaze-stored-").FullName;
    private readonly HeadlessHost _host;

    public StoredValueTests()
    {
        _host = new HeadlessHost(new FixedAppServices(_folder));
        Restart();
    }

    /// <summary>
    /// Static instances go first, then the host, then the folder. An IOException on deletion is
    /// swallowed so that a leftover folder cannot fail a test that has passed.
    /// </summary>
    public void Dispose()
    {
        Restart();
        _host.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private string SavePath => Path.Combine(_folder, SaveUtil.DEFAULT_ENC_FILE_NAME);

    /// <summary>
    /// After this the next access has to build the four instances again and load from disk, as a
    /// fresh start of the game would. Values not yet saved should not be expected to survive.
    /// </summary>
    private static void Restart()
    {
        SaveUtil.ResetInstance();
        FileIOManager.ResetInstance();
        EncryptManager.ResetInstance();
        PXSaveUtil.ResetInstance();
    }

    /// <summary>Writes a save file holding exactly <paramref name="json"/>, as a hand edit or a damaged disk would.</summary>
    private void WriteStoreText(string json, string? path = null)
    {
        // Set by the success callback and asserted straight after the call, so this relies on
        // EncryptSave reporting before it returns.
        bool ok = false;
        FileIOManager.GetInstance().EncryptSave(path ?? SavePath, new RawText(json), () => ok = true, null);
        Assert.True(ok);
    }

    /// <summary>
    /// Hands the given text unchanged to EncryptSave, so a test can put any content through the
    /// normal encrypted writing. Only writing uses it, hence Deserialize throws.
    /// </summary>
    private sealed class RawText(string text) : BaseDataSerializer
    {
        public override string Serialize() => text;

        public override void Deserialize(string rawData) => throw new NotSupportedException();
    }

    /// <summary>
    /// Columns are key, stored text, getter and expected reading. Numbers go to the nearer end of
    /// the range: ball speed 0 reads 5 and 1000000 reads 40. NaN has no nearer end and gives the
    /// default, and an unknown language gives the caller's fallback, -1 or 3 here. The getters are
    /// delegates because the table is built apart from the test instance, and they must run only
    /// once the store is set up.
    /// </summary>
    public static TheoryData<string, string, Func<float>, float> OutOfRange() => new()
    {
        { PXSaveUtil.MZ_DRAG_THRESH, "-1", () => PXSaveUtil.GetDragThreshold(), 1 },
        { PXSaveUtil.MZ_DRAG_THRESH, "2147483647", () => PXSaveUtil.GetDragThreshold(), 50 },
        { PXSaveUtil.MZ_BALL_SPD, "0", () => PXSaveUtil.GetBallSpeed(), 5 },
        { PXSaveUtil.MZ_BALL_SPD, "1000000", () => PXSaveUtil.GetBallSpeed(), 40 },
        { PXSaveUtil.MZ_BALL_SPD, "1E+07", () => PXSaveUtil.GetBallSpeed(), 40 },
        { PXSaveUtil.MZ_BLOOM_INT, "-2", () => PXSaveUtil.GetBloomIntensity(), 0 },
        { PXSaveUtil.MZ_BLOOM_INT, "99", () => PXSaveUtil.GetBloomIntensity(), 10 },
        { PXSaveUtil.MZ_BGM_VOL, "150", () => PXSaveUtil.GetBGMVolume(), 100 },
        { PXSaveUtil.MZ_SE_VOL, "-150", () => PXSaveUtil.GetSEVolume(), -100 },
        { PXSaveUtil.MZ_SE_VOL, "NaN", () => PXSaveUtil.GetSEVolume(), PXSaveUtil.DEFAULT_SE_VOLUME },
        { PXSaveUtil.MZ_KIREN, "-5", () => PXSaveUtil.GetKiren(), 0 },
        { PXSaveUtil.MZ_GAME_LAUNCH_NUM, "-3", () => PXSaveUtil.GetGameLaunchNum(), 0 },
        { PXSaveUtil.MZ_LANGUAGE, "999", () => PXSaveUtil.GetLanguageID(-1), -1 },
        { PXSaveUtil.MZ_LANGUAGE, "-7", () => PXSaveUtil.GetLanguageID(3), 3 },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_stored_value_outside_its_range_reads_clamped_is_logged_once_and_stays_stored(string key, string stored, Func<float> get, float expected)
    {
        SaveUtil.SetString(key, stored);
        using LogCapture log = Log.Capture();

        // Read twice on purpose: the clamped result must repeat, while the warning counted below
        // must not.
        Assert.Equal(expected, get());
        Assert.Equal(expected, get());
        Assert.Single(log.Warnings, w => w.Contains(key, StringComparison.Ordinal));
        // Only the player's own change replaces it.
        Assert.Equal(stored, SaveUtil.GetString(key, ""));
    }

    /// <summary>
    /// The counterpart of OutOfRange: values on or inside the limits must come back untouched.
    /// Negative volumes are legal down to -100, so a muted volume such as -0.5 must not be raised
    /// to 0.
    /// </summary>
    public static TheoryData<string, Func<float>, float> InRange() => new()
    {
        { PXSaveUtil.MZ_DRAG_THRESH, () => PXSaveUtil.GetDragThreshold(), 50 },
        { PXSaveUtil.MZ_BALL_SPD, () => PXSaveUtil.GetBallSpeed(), 5 },
        { PXSaveUtil.MZ_BLOOM_INT, () => PXSaveUtil.GetBloomIntensity(), 0 },
        { PXSaveUtil.MZ_BGM_VOL, () => PXSaveUtil.GetBGMVolume(), -100 },
        { PXSaveUtil.MZ_SE_VOL, () => PXSaveUtil.GetSEVolume(), -0.5f },
        { PXSaveUtil.MZ_LANGUAGE, () => PXSaveUtil.GetLanguageID(-1), 11 },
        { PXSaveUtil.MZ_KIREN, () => PXSaveUtil.GetKiren(), 0 },
    };

    [Theory]
    [MemberData(nameof(InRange))]
    public void The_ends_of_each_range_and_a_muted_volume_read_as_stored_without_a_word(string key, Func<float> get, float value)
    {
        // SetFloat writes every row, so each getter must also accept the text that a float is
        // stored as.
        SaveUtil.SetFloat(key, value);
        using LogCapture log = Log.Capture();

        Assert.Equal(value, get());
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void A_stage_record_with_too_many_stars_is_clamped_and_one_with_an_unknown_state_is_absent()
    {
        // Stars and state are treated differently: 99 stars become 3 and -4 become 0, but states 7
        // and 9 have no sensible neighbour, so the whole stage or level record reads as null.
        SaveUtil.SetString(PXSaveUtil.GetStageStateKey(0, 1), "{\"State\":3,\"StarNum\":99}");
        SaveUtil.SetString(PXSaveUtil.GetStageStateKey(0, 2), "{\"State\":7,\"StarNum\":1}");
        SaveUtil.SetString(PXSaveUtil.GetStageStateKey(0, 3), "{\"State\":3,\"StarNum\":-4}");
        SaveUtil.SetString(PXSaveUtil.GetLevelStateKey(1), "{\"State\":9,\"Star1Num\":0,\"Star2Num\":0,\"Star3Num\":0}");
        using LogCapture log = Log.Capture();

        Assert.Equal((StageState.Clear, 3), (PXSaveUtil.GetStageSaveInfo(0, 1)!.State, PXSaveUtil.GetStageSaveInfo(0, 1)!.StarNum));
        Assert.Null(PXSaveUtil.GetStageSaveInfo(0, 2));
        Assert.Equal(0, PXSaveUtil.GetStageSaveInfo(0, 3)!.StarNum);
        Assert.Null(PXSaveUtil.GetLevelSaveInfo(1));
        // One warning for each of the four bad records, although the first was read twice above.
        Assert.Equal(4, log.Warnings.Count());
    }

    /// <summary>
    /// Besides fixed names, a level key has the form MZ_L0_S and a stage key MZ_L5_S99_S. Their
    /// numbers must be in plain int form, so 01, +1 and a number beyond int are refused, as is a
    /// fixed name with one letter wrong.
    /// </summary>
    [Theory]
    [InlineData("MZ_KIREN", true)]
    [InlineData("MZ_VER", true)]
    [InlineData("MZ_L0_S", true)]
    [InlineData("MZ_L5_S99_S", true)]
    [InlineData("MZ_L-1_S0_S", true)]
    [InlineData("mz_ach_first_light", true)]
    [InlineData("MZ_KIREM", false)]
    [InlineData("MZ_L01_S", false)]
    [InlineData("MZ_L_S", false)]
    [InlineData("MZ_L0_S1", false)]
    [InlineData("MZ_L0_Sx_S", false)]
    [InlineData("MZ_L+1_S", false)]
    [InlineData("MZ_L99999999999_S", false)]
    [InlineData("", false)]
    public void Only_the_games_own_keys_are_known(string key, bool known) => Assert.Equal(known, PXSaveUtil.IsKnownKey(key));

    [Fact]
    public void A_save_file_with_a_key_the_game_does_not_know_is_damaged_and_kept_aside()
    {
        // Keys and values are parallel arrays, so MZ_KIREN has 40. The second key differs from it
        // only in case, which is enough to make it unknown.
        WriteStoreText("{\"m_Keys\":[\"MZ_KIREN\",\"MZ_Kiren\"],\"m_Values\":[\"40\",\"1\"]}");

        // Not 40: one unknown key rejects the whole file, and the valid entry goes with it.
        Assert.Equal(-1, PXSaveUtil.GetKiren());
        // Saving again must work after the rejection and must leave just one copy of the rejected
        // file beside the new one.
        PXSaveUtil.SetKiren(0);
        PXSaveUtil.Save();
        Assert.Single(Directory.GetFiles(_folder, "save.dat." + SaveUtil.UNREADABLE_TAG + "-*"));
    }

    // As after a power cut that left the newest save.dat broken: the progress of the previous save is there.
    [Fact]
    public void A_damaged_save_file_loads_the_backup_with_the_progress_of_the_previous_save()
    {
        // Two saves are needed: the second turns the first into the backup. The values differ, 2
        // and then 3, so the asserts can tell which file was loaded.
        PXSaveUtil.SetStageSaveInfo(0, 0, StageState.Clear, 2);
        PXSaveUtil.SetKiren(2);
        PXSaveUtil.Save();
        PXSaveUtil.SetStageSaveInfo(0, 0, StageState.Clear, 3);
        PXSaveUtil.SetKiren(3);
        PXSaveUtil.Save();
        byte[] bytes = File.ReadAllBytes(SavePath);
        // XOR with a non-zero number changes the byte whatever it was, so the file is certain to
        // differ.
        bytes[^1] ^= 0x5A;
        File.WriteAllBytes(SavePath, bytes);
        // Without this the getters could answer from memory with 3 and never touch the damaged
        // file.
        Restart();

        using LogCapture log = Log.Capture();
        Assert.Equal(2, PXSaveUtil.GetStageSaveInfo(0, 0)!.StarNum);
        Assert.Equal(2, PXSaveUtil.GetKiren());
        // Taking the notice clears it, so the player can be told just once per restore.
        Assert.True(PXSaveUtil.TakeRestoredFromBackupNotice());
        Assert.False(PXSaveUtil.TakeRestoredFromBackupNotice());
        Assert.Contains(log.Warnings, w => w.Contains(".bak", StringComparison.Ordinal));
    }
}
