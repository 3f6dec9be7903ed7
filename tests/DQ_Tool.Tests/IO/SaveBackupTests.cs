/*
 * Runs SaveUtil on real files and checks which progress survives when the save is damaged, missing
 * or cannot be replaced. A typical test saves numbers under MZ_KIREN, changes the files on disk
 * and resets the singletons, so that the next SaveUtil call has to load again. The number that
 * comes back tells which file was used. The tests then look at the notices, which can be taken
 * once, and at the copies kept aside. SaveUtil keeps its state in statics, so a key policy or
 * event handler set by a test has to be removed again.
 */
using System.Diagnostics;
using DQ_Tool.IO;
using Nexo;

namespace DQ_Tool.Tests.IO;

/// <summary>The previous good copy, strict reading, the folder sync and the kept-aside copies of the save file.</summary>
public sealed class SaveBackupTests : IDisposable
{
    /// <summary>
    /// A valid store used as the backup: reading 40 shows that the backup was loaded, while -1
    /// would mean an empty store.
    /// </summary>
    private const string Good = "{\"m_Keys\":[\"MZ_KIREN\"],\"m_Values\":[\"40\"]}";

    private readonly StoreFixture _env = new();

    /// <summary>
    /// The key policy is static and would outlive the test; later tests that use other keys would
    /// then be refused.
    /// </summary>
    public void Dispose()
    {
        SaveUtil.KeyPolicy = null;
        _env.Dispose();
    }

    private string BackupPath => _env.SavePath + SaveUtil.BACKUP_SUFFIX;

    /// <summary>
    /// The exact text of a store that holds this one key. Numbers are stored as strings, so the
    /// value stands in quotes.
    /// </summary>
    private static string Store(int kiren) => "{\"m_Keys\":[\"MZ_KIREN\"],\"m_Values\":[\"" + kiren + "\"]}";

    /// <summary>
    /// Returns bare file names without the folder, so callers pass them through _env.File before
    /// reading.
    /// </summary>
    private string[] Aside() =>
        Directory.GetFiles(_env.DataPath, "save.dat." + SaveUtil.UNREADABLE_TAG + "-*").Select(Path.GetFileName).ToArray()!;

    [Fact]
    public void EachSaveKeepsTheFileItReplacesAsTheBackup()
    {
        SaveUtil.SetInt("MZ_KIREN", 1);
        SaveUtil.Save();
        // The first save replaces nothing, so there is no file to keep yet.
        Assert.False(File.Exists(BackupPath));

        SaveUtil.SetInt("MZ_KIREN", 2);
        SaveUtil.Save();
        // The backup runs one save behind: it holds 1 after the second save and 2 after the third.
        Assert.Equal(Store(1), IndependentCipher.Decrypt(File.ReadAllBytes(BackupPath), StoreFixture.DEVICE_ID));

        SaveUtil.SetInt("MZ_KIREN", 3);
        SaveUtil.Save();
        Assert.Equal(Store(2), IndependentCipher.Decrypt(File.ReadAllBytes(BackupPath), StoreFixture.DEVICE_ID));
        Assert.Equal(Store(3), IndependentCipher.Decrypt(File.ReadAllBytes(_env.SavePath), StoreFixture.DEVICE_ID));
    }

    // As after a power cut or a disk fault that hit the newest file: the last save is lost, nothing before it.
    [Theory]
    [InlineData("one bit of the IV")]
    [InlineData("one bit of the first block")]
    [InlineData("truncated")]
    [InlineData("zeroed")]
    public void ADamagedSaveLoadsTheBackupWithTheProgressOfThePreviousSave(string damage)
    {
        // Two saves are needed to get 7 into the backup and 8 into the save file that is damaged
        // next.
        SaveUtil.SetInt("MZ_KIREN", 7);
        SaveUtil.Save();
        SaveUtil.SetInt("MZ_KIREN", 8);
        SaveUtil.Save();
        byte[] bytes = File.ReadAllBytes(_env.SavePath);
        // In CBC, a changed bit of the IV flips the same bit of the first block of text: the
        // opening brace 0x7B becomes 0x6B, the letter k, and decryption itself succeeds. A changed
        // bit in the first cipher block garbles that whole block. Cutting to 20 bytes leaves the
        // IV and a quarter of a block.
        switch (damage)
        {
            case "one bit of the IV": bytes[0] ^= 0x10; break;
            case "one bit of the first block": bytes[16] ^= 0x01; break;
            case "truncated": bytes = bytes[..20]; break;
            default: Array.Clear(bytes); break;
        }
        File.WriteAllBytes(_env.SavePath, bytes);
        // Without the reset the store in memory would answer 8 and the damaged file would not be
        // read at all.
        StoreFixture.ResetSingletons();
        int restored = 0;
        void OnRestore() => restored++;
        // Subscribed before the first read, because the read triggers the load that raises the
        // event. The event is static, so the handler is removed even if the check fails.
        SaveUtil.OnRestoreFromBackup += OnRestore;
        using LogCapture log = Log.Capture();
        try
        {
            // Flipping one bit may still decrypt to a readable text, just not the one written: either way it is not the store.
            Assert.Equal(7, SaveUtil.GetInt("MZ_KIREN", -1));
        }
        finally
        {
            SaveUtil.OnRestoreFromBackup -= OnRestore;
        }
        Assert.Equal(1, restored);
        Assert.Contains(log.Warnings, w => w.Contains(SaveUtil.BACKUP_SUFFIX + " was loaded", StringComparison.Ordinal));
        // Taking the notice clears it, so the player is told once.
        Assert.True(SaveUtil.TakeBackupNotice());
        Assert.False(SaveUtil.TakeBackupNotice());

        // The next save keeps the damaged file aside and never lets it replace the good copy.
        SaveUtil.Save();
        Assert.Single(Aside());
        Assert.Equal(Store(7), IndependentCipher.Decrypt(File.ReadAllBytes(BackupPath), StoreFixture.DEVICE_ID));
    }

    [Fact]
    public void AMissingSaveWithItsPreviousCopyLoadsTheCopyAndNoLaterSavePushesItOut()
    {
        SaveUtil.SetInt("MZ_KIREN", 7);
        SaveUtil.Save();
        SaveUtil.SetInt("MZ_KIREN", 8);
        SaveUtil.Save();
        // Removes the file with 8, so 7 can only come from the copy.
        File.Delete(_env.SavePath);
        StoreFixture.ResetSingletons();
        using LogCapture log = Log.Capture();

        Assert.Equal(7, SaveUtil.GetInt("MZ_KIREN", -1));
        Assert.Contains(log.Warnings, w => w.Contains("is missing; the previous good copy", StringComparison.Ordinal));
        Assert.True(SaveUtil.TakeBackupNotice());
        // A missing save with a good copy counts as a restore, not as unreadable data; the two
        // notices are kept apart.
        Assert.False(SaveUtil.TakeUnreadableNotice());
        SaveUtil.Save();
        SaveUtil.Save();
        Assert.Equal(Store(7), IndependentCipher.Decrypt(File.ReadAllBytes(BackupPath), StoreFixture.DEVICE_ID));
    }

    // Neither file reads: the store starts empty, the player is told once, and both are kept aside for good.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASaveWhoseCopyCannotBeReadEitherStartsEmptyAndKeepsBothAside(bool mainPresent)
    {
        // Both are shorter than an IV, so neither can be decrypted. Their contents differ so that
        // the copies kept aside can be told apart.
        byte[] damagedMain = [1, 2, 3, 4], damagedCopy = [5, 6, 7, 8, 9];
        if (mainPresent) File.WriteAllBytes(_env.SavePath, damagedMain);
        File.WriteAllBytes(BackupPath, damagedCopy);
        using LogCapture log = Log.Capture();

        Assert.Equal(-1, SaveUtil.GetInt("MZ_KIREN", -1));
        Assert.True(SaveUtil.TakeUnreadableNotice());
        Assert.False(SaveUtil.TakeUnreadableNotice());
        Assert.False(SaveUtil.TakeBackupNotice());
        SaveUtil.SetInt("MZ_KIREN", 1);
        // The first save has to clear both damaged files out of the way. The second then finds a
        // good file to keep, which is why the backup ends up with 1.
        SaveUtil.Save();
        SaveUtil.SetInt("MZ_KIREN", 2);
        SaveUtil.Save();

        string[] copies = FileAside.Copies(BackupPath, SaveUtil.UNREADABLE_TAG).ToArray();
        // Single also shows that the second save put no further copy aside.
        Assert.Equal(damagedCopy, File.ReadAllBytes(Assert.Single(copies)));
        if (mainPresent) Assert.Equal(damagedMain, File.ReadAllBytes(_env.File(Assert.Single(Aside()))));
        else Assert.Empty(Aside());
        // The backup is now the first good save, never one of the damaged files.
        Assert.Equal(Store(1), IndependentCipher.Decrypt(File.ReadAllBytes(BackupPath), StoreFixture.DEVICE_ID));
    }

    [Fact]
    public void AFirstLaunchHasNothingToTell()
    {
        // Neither file exists here. That is a new player and not a loss, so the default comes back
        // without a notice.
        Assert.Equal(-1, SaveUtil.GetInt("MZ_KIREN", -1));
        Assert.False(SaveUtil.TakeUnreadableNotice());
        Assert.False(SaveUtil.TakeBackupNotice());
    }

    [Fact]
    public void AReloadOfADamagedFileKeepsTheStoreInMemoryInsteadOfTheOlderBackup()
    {
        SaveUtil.SetInt("MZ_KIREN", 1);
        SaveUtil.Save();
        SaveUtil.SetInt("MZ_KIREN", 2);
        SaveUtil.Save();
        SaveUtil.SetInt("MZ_KIREN", 3);
        // Now the memory holds 3, the backup 1, and the save file is damaged. A fallback to the
        // backup would throw away both newer values.
        File.WriteAllBytes(_env.SavePath, [1, 2, 3]);

        bool failed = false;
        SaveUtil.Load(null, () => failed = true);

        Assert.True(failed);
        Assert.Equal(3, SaveUtil.GetInt("MZ_KIREN", -1));
        Assert.False(SaveUtil.TakeBackupNotice());
    }

    /// <summary>
    /// The texts are valid JSON, so they get past the parser and must be refused by the store's own
    /// rules. The last one is wrong only under the key policy that the test sets.
    /// </summary>
    public static TheoryData<string, string> NotAStore() => new()
    {
        { "empty object", "{}" },
        { "misspelt member", "{\"m_Oeys\":[\"MZ_KIREN\"],\"m_Values\":[\"40\"]}" },
        { "unknown member", "{\"m_Keys\":[\"MZ_KIREN\"],\"m_Values\":[\"40\"],\"x\":1}" },
        { "unequal lengths", "{\"m_Keys\":[\"MZ_KIREN\",\"MZ_IS_INIT\"],\"m_Values\":[\"40\"]}" },
        { "number for a value", "{\"m_Keys\":[\"MZ_KIREN\"],\"m_Values\":[40]}" },
        { "unknown key", "{\"m_Keys\":[\"MZ_KIREM\"],\"m_Values\":[\"40\"]}" },
    };

    [Theory]
    [MemberData(nameof(NotAStore))]
    public void AWellEncryptedTextThatIsNotAStoreIsDamagedNotEmpty(string damage, string text)
    {
        // MZ_IS_INIT must be allowed too: otherwise the case with unequal lengths would be refused
        // for its key and would not test the lengths.
        SaveUtil.KeyPolicy = k => k is "MZ_KIREN" or "MZ_IS_INIT";
        File.WriteAllBytes(_env.SavePath, IndependentCipher.Encrypt(text, StoreFixture.DEVICE_ID));
        File.WriteAllBytes(BackupPath, IndependentCipher.Encrypt(Good, StoreFixture.DEVICE_ID));

        Assert.True(40 == SaveUtil.GetInt("MZ_KIREN", -1), damage);
        SaveUtil.Save();
        // The refused file is kept aside with its text unchanged, so nothing in it is lost to the
        // save.
        Assert.Equal(text, IndependentCipher.Decrypt(File.ReadAllBytes(_env.File(Aside().Single())), StoreFixture.DEVICE_ID));
    }

    [Fact]
    public void AKeyTheGameDoesNotKnowIsRefusedWhenSetSoNoSaveCanBreakTheNextLoad()
    {
        SaveUtil.KeyPolicy = k => k == "MZ_KIREN";
        SaveUtil.SetInt("MZ_KIREN", 1);

        // One unknown key makes a whole file count as damaged when it is loaded, as the case
        // "unknown key" shows. It therefore has to be stopped before it enters the store.
        Assert.Throws<ArgumentException>(() => SaveUtil.SetInt("MZ_KIREM", 1));
        Assert.False(SaveUtil.ContainsKey("MZ_KIREM"));
    }

    [Fact]
    public void EverySaveSyncsTheFolderAfterItsRenames()
    {
        if (OperatingSystem.IsWindows()) return;
        // The counter is static and keeps running across tests, so only the difference means
        // anything.
        long before = FileIOManager.FolderSyncCount;
        SaveUtil.SetInt("MZ_KIREN", 1);
        SaveUtil.Save();
        SaveUtil.Save();

        // The first save renames save.dat into place; the second the backup and save.dat.
        Assert.True(FileIOManager.FolderSyncCount - before >= 3);
    }

    [Fact]
    public void AtMostThreeKeptAsideCopiesStayAndTheNewestAreKept()
    {
        for (int i = 0; i < 5; i++)
        {
            // A single byte numbers the round and is too short to be a save, so each round begins
            // with a new damaged file.
            File.WriteAllBytes(_env.SavePath, [(byte)i]);
            StoreFixture.ResetSingletons();
            // Any read triggers the load, which finds the damage; the save after it then moves the
            // file aside.
            SaveUtil.GetKeys();
            SaveUtil.Save();
        }

        string[] aside = Aside();
        Assert.Equal(FileAside.MAX_KEPT, aside.Length);
        // Sorted by content, since the order of a directory listing is not fixed. Of the rounds 0
        // to 4, the oldest two are gone.
        var kept = aside.Select(n => File.ReadAllBytes(_env.File(n))[0]).Order().ToArray();
        Assert.Equal(new byte[] { 2, 3, 4 }, kept);
    }

    [Fact]
    public void AnImmutableDamagedFileLeavesNoCopiesAndIsReportedOnce()
    {
        if (!OperatingSystem.IsLinux()) return;
        File.WriteAllBytes(_env.SavePath, [1, 2, 3]);
        if (!Chattr("+i", _env.SavePath)) return; // needs root and a file system with the flag
        try
        {
            using LogCapture log = Log.Capture();
            SaveUtil.GetKeys();
            // An immutable file cannot be renamed, so each of the four saves meets the same
            // obstacle. The checks allow one logged error and no copies piling up.
            for (int i = 0; i < 4; i++) SaveUtil.Save();

            Assert.Empty(Aside());
            Assert.Single(log.Errors, e => e.Contains("could not be moved aside", StringComparison.Ordinal));
        }
        finally
        {
            // The flag must come off again, or the fixture could not delete its folder.
            Chattr("-i", _env.SavePath);
        }
    }

    [Fact]
    public async Task AFifoNamedSaveDatNeitherBlocksTheLoadNorTheSave()
    {
        if (OperatingSystem.IsWindows()) return;
        Assert.True(Run("mkfifo", _env.SavePath));
        using LogCapture log = Log.Capture();
        // Opening a FIFO can wait forever for the other end. The work runs as its own task so that
        // the test can give up after 20 seconds.
        var work = Task.Run(() =>
        {
            SaveUtil.SetInt("MZ_KIREN", 5);
            SaveUtil.Save();
        });

        Task first = await Task.WhenAny(work, Task.Delay(TimeSpan.FromSeconds(20)));
        Assert.True(first == work, "the store blocked on a FIFO");
        // WhenAny does not throw the errors of the task it returns; awaiting the work brings them
        // out.
        await work;
        Assert.Equal(Store(5), IndependentCipher.Decrypt(File.ReadAllBytes(_env.SavePath), StoreFixture.DEVICE_ID));
        // The FIFO itself was moved aside, and a regular file now has its name.
        Assert.Single(Aside());
    }

    private static bool Chattr(string flag, string path) => Run("chattr", flag + " " + path);

    /// <summary>
    /// False stands for a tool that is not installed, could not be started or ended with an error,
    /// so callers can skip or fail without handling exceptions.
    /// </summary>
    private static bool Run(string tool, string arguments)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(tool, arguments) { RedirectStandardError = true, RedirectStandardOutput = true });
            if (process == null) return false;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
