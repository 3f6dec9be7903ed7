/*
 * Exercises the static SaveUtil front against real files: loading on first use, saving, callbacks,
 * events, and the treatment of a file that cannot be read. The store and its events are static, so
 * the fixture and the handlers are set up for each test and taken down again in Dispose. The
 * handlers write to one shared list, which lets a test compare the exact order of what happened.
 * ResetSingletons stands in for a restart: the next access loads from disk again.
 */
using System.Text.RegularExpressions;
using DQ_Tool.IO;
using Nexo;

namespace DQ_Tool.Tests.IO;

public sealed partial class SaveUtilTests : IDisposable
{
    private readonly StoreFixture _env = new();
    private readonly List<string> _events = new();

    /// <summary>
    /// xUnit creates a new instance for each test, so the handlers are attached once per test and
    /// record into that test's own list.
    /// </summary>
    public SaveUtilTests()
    {
        SaveUtil.OnCompleteLoad += OnCompleteLoad;
        SaveUtil.OnFailureLoad += OnFailureLoad;
        SaveUtil.OnCompleteSave += OnCompleteSave;
        SaveUtil.OnFailureSave += OnFailureSave;
    }

    /// <summary>
    /// Without detaching, the static events would keep calling the handlers of finished tests. The
    /// fixture goes last.
    /// </summary>
    public void Dispose()
    {
        SaveUtil.OnCompleteLoad -= OnCompleteLoad;
        SaveUtil.OnFailureLoad -= OnFailureLoad;
        SaveUtil.OnCompleteSave -= OnCompleteSave;
        SaveUtil.OnFailureSave -= OnFailureSave;
        _env.Dispose();
    }

    private void OnCompleteLoad() => _events.Add("load event");
    private void OnFailureLoad() => _events.Add("load failure event");
    private void OnCompleteSave() => _events.Add("save event");
    private void OnFailureSave() => _events.Add("save failure event");

    /// <summary>
    /// Matches eight digits, T, six digits and Z after the prefix, with an optional numeric ending
    /// such as -1.
    /// </summary>
    [GeneratedRegex(@"^save\.dat\.unreadable-\d{8}T\d{6}Z(-\d+)?$")]
    private static partial Regex UnreadableName();

    private string[] AsideFiles() =>
        Directory.GetFiles(_env.DataPath).Select(Path.GetFileName).Where(n => UnreadableName().IsMatch(n!)).ToArray()!;

    private string Decrypted() => IndependentCipher.Decrypt(File.ReadAllBytes(_env.SavePath), StoreFixture.DEVICE_ID);

    /// <summary>
    /// Two getters yield a single failure event: the first access tries to load, and the failed
    /// attempt is not repeated. Reading must not create a file either.
    /// </summary>
    [Fact]
    public void OnFirstLaunchWithoutAFileGettersReturnTheirDefaultsAfterOneFailedLoad()
    {
        Assert.Equal(-1, SaveUtil.GetInt("MZ_KIREN", -1));
        Assert.False(SaveUtil.GetBool("MZ_IS_INIT", false));

        Assert.Equal(["load failure event"], _events);
        Assert.False(File.Exists(_env.SavePath));
    }

    [Fact]
    public void ValuesSavedInOneRunAreReadInTheNext()
    {
        SaveUtil.SetInt("MZ_KIREN", 12);
        SaveUtil.SetFloat("MZ_BGM_VOL", -40.5f);
        SaveUtil.Save();
        StoreFixture.ResetSingletons();

        Assert.Equal(12, SaveUtil.GetInt("MZ_KIREN", -1));
        Assert.Equal(-40.5f, SaveUtil.GetFloat("MZ_BGM_VOL", 80f));
        // The leading failure comes from the first SetInt, which already triggers a load while no
        // file exists. The last event belongs to the load after the reset.
        Assert.Equal(["load failure event", "save event", "load event"], _events);
    }

    [Fact]
    public void ClearThenSaveWritesAnEmptyStore()
    {
        SaveUtil.SetBool("MZ_IS_INIT", true);
        SaveUtil.Save();
        SaveUtil.Clear();
        SaveUtil.Save();

        Assert.Equal("{\"m_Keys\":[],\"m_Values\":[]}", Decrypted());
    }

    /// <summary>
    /// The first entry has no callback beside it because it comes from the implicit load that Save
    /// triggers, not from a Load call with callbacks.
    /// </summary>
    [Fact]
    public void CallbacksRunBeforeTheEventsOnSuccessAndOnFailure()
    {
        SaveUtil.Save(() => _events.Add("save callback"), () => _events.Add("save failure callback"));
        SaveUtil.Load(() => _events.Add("load callback"), () => _events.Add("load failure callback"));
        // A folder where the temporary file belongs makes the write fail.
        Directory.CreateDirectory(_env.SavePath + FileIOManager.TEMP_SUFFIX);
        SaveUtil.Save(() => _events.Add("save callback"), () => _events.Add("save failure callback"));
        // A reload never falls back to the previous copy: the damaged file is a failed load.
        File.WriteAllBytes(_env.SavePath, [1, 2, 3]);
        SaveUtil.Load(() => _events.Add("load callback"), () => _events.Add("load failure callback"));

        Assert.Equal(
            [
                "load failure event",
                "save callback", "save event",
                "load callback", "load event",
                "save failure callback", "save failure event",
                "load failure callback", "load failure event",
            ],
            _events);
    }

    [Fact]
    public void AFailedLoadLeavesTheStoreUnchangedAndASuccessfulOneReplacesIt()
    {
        SaveUtil.SetInt("on disk", 1);
        SaveUtil.Save();
        SaveUtil.SetInt("only in memory", 2);
        File.Copy(_env.SavePath, _env.File("good.dat"));
        // Encrypted with the right identifier, so decryption succeeds and the load fails only at
        // the cut-off JSON.
        File.WriteAllBytes(_env.SavePath, IndependentCipher.Encrypt("{\"m_Keys\":[", StoreFixture.DEVICE_ID));

        SaveUtil.Load();
        // The value that was never saved survives the failed load. It disappears below, when a
        // successful load replaces the whole store.
        Assert.Equal(["on disk", "only in memory"], SaveUtil.GetKeys());

        File.Copy(_env.File("good.dat"), _env.SavePath, overwrite: true);
        SaveUtil.Load();
        Assert.Equal(["on disk"], SaveUtil.GetKeys());
    }

    /// <summary>
    /// Each case fails at a different point: a foreign key, an incomplete last cipher block after
    /// three bytes are cut off, JSON that breaks off, and well-formed JSON that breaks the rule of
    /// unique keys.
    /// </summary>
    public static TheoryData<string, Func<byte[]>> UnreadableFiles() => new()
    {
        { "another device", () => IndependentCipher.Encrypt("{\"m_Keys\":[\"MZ_KIREN\"],\"m_Values\":[\"40\"]}", "another-device") },
        { "truncated", () => IndependentCipher.Encrypt(new string('x', 100), StoreFixture.DEVICE_ID)[..^3] },
        { "bad JSON", () => IndependentCipher.Encrypt("{\"m_Keys\":[\"MZ_KIREN\"", StoreFixture.DEVICE_ID) },
        { "duplicate key", () => IndependentCipher.Encrypt("{\"m_Keys\":[\"a\",\"a\"],\"m_Values\":[\"1\",\"2\"]}", StoreFixture.DEVICE_ID) },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void AnUnreadableFileIsMovedAsideBeforeTheFirstSaveThatWouldReplaceIt(string damage, Func<byte[]> content)
    {
        byte[] original = content();
        File.WriteAllBytes(_env.SavePath, original);

        Assert.Equal(-1, SaveUtil.GetInt("MZ_KIREN", -1));
        SaveUtil.SetInt("MZ_KIREN", 0);
        // Neither the failed load nor SetInt touches the disk. The file is moved only when a save
        // is about to overwrite it.
        Assert.Equal(original, File.ReadAllBytes(_env.SavePath));
        Assert.Empty(AsideFiles());

        using LogCapture log = Log.Capture();
        // Saving twice shows that the move happens once: the second save finds the file written by
        // the first and must not set that aside too.
        SaveUtil.Save();
        SaveUtil.Save();

        string[] asides = AsideFiles();
        Assert.True(asides.Length == 1, damage + ": " + string.Join(", ", asides));
        string aside = asides[0];
        Assert.Equal(original, File.ReadAllBytes(_env.File(aside)));
        Assert.Single(log.Warnings, w => w.Contains(aside, StringComparison.Ordinal));
        Assert.Equal("{\"m_Keys\":[\"MZ_KIREN\"],\"m_Values\":[\"0\"]}", Decrypted());
        Assert.Equal(["load failure event", "save event", "save event"], _events);
    }

    /// <summary>
    /// The first save follows a failed load, but with no file there is nothing to preserve. After
    /// the reset the file loads, so the second save may replace it.
    /// </summary>
    [Fact]
    public void AMissingFileOrAReadableOneIsNeverMovedAside()
    {
        SaveUtil.SetInt("a", 1);
        SaveUtil.Save();
        StoreFixture.ResetSingletons();
        SaveUtil.SetInt("a", 2);
        SaveUtil.Save();

        Assert.Empty(AsideFiles());
        Assert.Equal("{\"m_Keys\":[\"a\"],\"m_Values\":[\"2\"]}", Decrypted());
    }

    [Fact]
    public void AnUnreadableFileThatWasRepairedBeforeTheSaveIsNotMovedAside()
    {
        File.WriteAllBytes(_env.SavePath, [0x42]);
        // Called for its side effect: the first access loads the damaged file and fails. The later
        // successful Load has to cancel that state, or Save would move a good file aside.
        SaveUtil.GetKeys();
        File.WriteAllBytes(_env.SavePath, IndependentCipher.Encrypt("{\"m_Keys\":[\"b\"],\"m_Values\":[\"3\"]}", StoreFixture.DEVICE_ID));
        SaveUtil.Load();
        SaveUtil.Save();

        Assert.Empty(AsideFiles());
        Assert.Equal("{\"m_Keys\":[\"b\"],\"m_Values\":[\"3\"]}", Decrypted());
    }

    /// <summary>
    /// The listener reads the store while the first load is still reporting its failure. That read
    /// must return its default of 5; if it started another load, the event would call the listener
    /// again without end.
    /// </summary>
    [Fact]
    public void ALoadListenerMayReadTheStoreDuringTheFirstLoad()
    {
        int seen = 0;
        void ReadDuringLoad() => seen = SaveUtil.GetInt("x", 5);
        SaveUtil.OnFailureLoad += ReadDuringLoad;
        try
        {
            Assert.Equal(1, SaveUtil.GetInt("y", 1));
        }
        finally
        {
            SaveUtil.OnFailureLoad -= ReadDuringLoad;
        }
        Assert.Equal(5, seen);
    }

    [Fact]
    public void TheStoreFileIsSaveDatInTheDataFolder()
    {
        SaveUtil.Save();

        Assert.Equal("save.dat", SaveUtil.GetInstance().EncryptFileName);
        Assert.Equal("save.json", SaveUtil.GetInstance().FileName);
        // The folder holds nothing else after a save, so no temporary file is left behind.
        Assert.Equal(["save.dat"], Directory.GetFiles(_env.DataPath).Select(Path.GetFileName));
    }

    [Fact]
    public void AnInvalidKeyReachesTheCallerThroughTheStaticFront()
    {
        var error = Assert.Throws<ArgumentException>(() => SaveUtil.GetString("", "x"));
        Assert.Equal("invalid key!!", error.Message);
        Assert.False(SaveUtil.ContainsKey(""));
    }
}
