/*
 * Checks saving and loading through TextSerializer, plain and encrypted, and the stream readers
 * and writers of FileIOManager. Encrypted files are read or made with IndependentCipher, so a
 * mistake made alike in the game's writing and reading still shows. An Outcome supplies the two
 * callbacks and tells which one ran and how often. The files live mainly in the data folder of a
 * StoreFixture, which also sets the device id that the key depends on. The failure tests share one
 * rule: the old file, or the content already in memory, must survive the failed call.
 */
using System.Text;
using DQ_Tool.IO;
using Nexo;

namespace DQ_Tool.Tests.IO;

public sealed class FileIOManagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates the test class anew for each test, so each one gets its own fixture and
    /// Dispose ends it.
    /// </summary>
    private readonly StoreFixture _env = new();

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// Asks for the singleton at each use instead of keeping it in a field, so the class never
    /// holds on to a manager that has been replaced.
    /// </summary>
    private static FileIOManager Io => FileIOManager.GetInstance();

    /// <summary>
    /// Two serializers made with the default name point to the same file. Tests rely on this to
    /// write with one and read with another whose content differs.
    /// </summary>
    private TextSerializer Serializer(string content = "", string name = "file.dat") =>
        new(_env.DataPath, name) { Content = content };

    /// <summary>
    /// Without an outcome both callbacks are null. A failed save then goes unnoticed here and shows
    /// up only in the checks that follow.
    /// </summary>
    private static void Write(TextSerializer serializer, bool encrypted, Outcome? outcome = null)
    {
        if (encrypted) serializer.EncryptSave(outcome?.OnSuccess, outcome?.OnFailure);
        else serializer.Save(outcome?.OnSuccess, outcome?.OnFailure);
    }

    /// <summary>
    /// The loaded text ends up in the serializer's Content, so a test gives the reader a different
    /// content first to see whether it was replaced.
    /// </summary>
    private static void Read(TextSerializer serializer, bool encrypted, Outcome? outcome = null)
    {
        if (encrypted) serializer.EncryptLoad(outcome?.OnSuccess, outcome?.OnFailure);
        else serializer.Load(outcome?.OnSuccess, outcome?.OnFailure);
    }

    [Fact]
    public void TwoEncryptedWritesOfOneTextDifferInIvAndCiphertextAndBothReadBack()
    {
        TextSerializer serializer = Serializer("{\"m_Keys\":[\"a\"],\"m_Values\":[\"1\"]}");
        Write(serializer, encrypted: true);
        byte[] first = File.ReadAllBytes(serializer.GetFileFullPath());
        Write(serializer, encrypted: true);
        byte[] second = File.ReadAllBytes(serializer.GetFileFullPath());

        // The first 16 bytes are the IV and the rest is ciphertext. In CBC the IV feeds into the
        // first block and through it into the later ones, so equal ciphertext under different IVs
        // would mean that the IV was not used.
        Assert.NotEqual(first[..16], second[..16]);
        Assert.NotEqual(first[16..], second[16..]);
        Assert.Equal(serializer.Content, IndependentCipher.Decrypt(first, StoreFixture.DEVICE_ID));
        Assert.Equal(serializer.Content, IndependentCipher.Decrypt(second, StoreFixture.DEVICE_ID));

        // A second serializer with empty content, so the text compared below can only have come
        // from the file.
        TextSerializer reader = Serializer(name: serializer.FileName);
        var outcome = new Outcome();
        Read(reader, encrypted: true, outcome);
        Assert.True(outcome.OnlySucceeded);
        Assert.Equal(serializer.Content, reader.Content);
    }

    /// <summary>
    /// For n bytes of UTF-8 the file has 16 + 16 × (n / 16 + 1) bytes, with whole division: 15
    /// bytes give 32, and 16 give 48.
    /// </summary>
    [Theory]
    [InlineData("", 32)] // the IV and one block of padding only
    [InlineData("a", 32)]
    [InlineData("123456789012345", 32)]
    [InlineData("1234567890123456", 48)] // a full block gains a whole block of padding
    [InlineData("日本語", 32)] // nine UTF-8 bytes
    public void EncryptedFileIsTheIvAndWholePaddedBlocks(string text, int expectedLength)
    {
        TextSerializer serializer = Serializer(text);
        Write(serializer, encrypted: true);

        byte[] file = File.ReadAllBytes(serializer.GetFileFullPath());
        Assert.Equal(expectedLength, file.Length);
        Assert.Equal(text, IndependentCipher.Decrypt(file, StoreFixture.DEVICE_ID));
    }

    [Fact]
    public void PlainFileIsUtf8WithoutByteOrderMark()
    {
        // The text mixes characters of two and three bytes, so any other encoding would give
        // different bytes.
        TextSerializer serializer = Serializer("Étoile ✦ 星");
        var outcome = new Outcome();
        Write(serializer, encrypted: false, outcome);

        Assert.True(outcome.OnlySucceeded);
        // GetBytes returns no byte order mark, so a file that starts with one would be three bytes
        // longer and fail.
        Assert.Equal(new UTF8Encoding(false).GetBytes(serializer.Content), File.ReadAllBytes(serializer.GetFileFullPath()));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LoadingAMissingFileCallsOnlyOnFailureAndKeepsTheContent(bool encrypted)
    {
        TextSerializer serializer = Serializer("kept", "absent.dat");
        var outcome = new Outcome();
        Read(serializer, encrypted, outcome);

        Assert.True(outcome.OnlyFailed);
        Assert.Equal("kept", serializer.Content);
        // A failed load must not leave an empty file behind, which the next load would find and
        // take for a damaged one.
        Assert.False(File.Exists(serializer.GetFileFullPath()));
    }

    [Fact]
    public void AFileWrittenOnAnotherDeviceFailsToLoad()
    {
        Write(Serializer("secret progress"), encrypted: true);
        // The id changes between the write and the read while both serializers use the same file
        // name, so the key is the one thing that differs.
        _env.Services.DeviceId = "another-machine-id";

        TextSerializer reader = Serializer("before");
        var outcome = new Outcome();
        Read(reader, encrypted: true, outcome);

        Assert.True(outcome.OnlyFailed);
        Assert.Equal("before", reader.Content);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SavingIntoAMissingFolderCreatesItWithItsParents(bool encrypted)
    {
        // Three folder levels are missing below the data folder. The serializer is built directly
        // because the helper always uses the data folder itself.
        var serializer = new TextSerializer(Path.Combine(_env.DataPath, "PlateData", "deep", "er"), "plate.json") { Content = "x" };
        var outcome = new Outcome();
        Write(serializer, encrypted, outcome);

        Assert.True(outcome.OnlySucceeded);
        Assert.True(File.Exists(serializer.GetFileFullPath()));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AShorterTextLeavesNoBytesOfALongerFile(bool encrypted)
    {
        TextSerializer serializer = Serializer(new string('L', 5000));
        Write(serializer, encrypted);
        // Writes to the same path again. If the old file were overwritten in place without being
        // cut, the rest of the 5000 letters would follow the new text.
        serializer.Content = "short";
        Write(serializer, encrypted);

        byte[] file = File.ReadAllBytes(serializer.GetFileFullPath());
        if (encrypted)
        {
            // Five bytes are padded to one block of 16, plus 16 for the IV.
            Assert.Equal(32, file.Length);
            Assert.Equal("short", IndependentCipher.Decrypt(file, StoreFixture.DEVICE_ID));
        }
        else
        {
            Assert.Equal("short"u8.ToArray(), file);
        }
    }

    /// <summary>
    /// Each case pairs a name with a function from the device id to the bytes of the file. Some are
    /// cut or replaced after encryption and fail while decrypting. Others decrypt well and must be
    /// refused later, as bad UTF-8, bad JSON or a store with impossible keys.
    /// </summary>
    public static TheoryData<string, Func<string, byte[]>> DamagedFiles()
    {
        byte[] Valid(string text, string device) => IndependentCipher.Encrypt(text, device);
        // This text is 33 bytes long and is padded to 48. With the last block cut off, the length
        // is still a whole number of blocks, but the decrypted data ends in a bracket instead of
        // padding.
        const string store = "{\"m_Keys\":[\"k\"],\"m_Values\":[\"v\"]}";
        // The seed is fixed so that the random case is the same on each run. Its 80 bytes are five
        // whole blocks, so the length alone does not give it away.
        return new TheoryData<string, Func<string, byte[]>>
        {
            { "truncated inside a block", d => Valid(store, d)[..^5] },
            { "last block cut off", d => Valid(store, d)[..^16] },
            { "random bytes", _ => new Random(7).GetItems<byte>(Enumerable.Range(0, 256).Select(i => (byte)i).ToArray(), 80) },
            { "one byte", _ => [0x42] },
            { "empty file", _ => [] },
            { "an IV and no ciphertext", d => Valid(store, d)[..16] },
            { "another device's key", _ => Valid(store, "someone-else") },
            { "valid cipher, bad JSON", d => Valid("{\"m_Keys\":[\"k\"],\"m_Values\":[", d) },
            { "valid cipher, not a store", d => Valid("[1,2,3]", d) },
            { "valid cipher, duplicate key", d => Valid("{\"m_Keys\":[\"k\",\"k\"],\"m_Values\":[\"1\",\"2\"]}", d) },
            { "valid cipher, null key", d => Valid("{\"m_Keys\":[null],\"m_Values\":[\"1\"]}", d) },
            { "valid cipher, broken UTF-8", d => EncryptBytes([0x7B, 0xC3, 0x28, 0x7D], d) },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedEncryptedFileFailsCleanlyAndLeavesTheStoreAsItWas(string damage, Func<string, byte[]> content)
    {
        var store = new SaveDataSerializer(_env.DataPath, "damaged.dat");
        // Set in memory and not saved. The damaged bytes are then written straight to the store's
        // path, so the load meets a store that already holds something worth keeping.
        store.SetString("before", "kept");
        File.WriteAllBytes(store.GetFileFullPath(), content(StoreFixture.DEVICE_ID));

        var outcome = new Outcome();
        store.EncryptLoad(outcome.OnSuccess, outcome.OnFailure);

        // The name of the case goes into the message, since the function beside it says nothing in
        // a test report.
        Assert.True(outcome.OnlyFailed, damage);
        // A duplicate key is noticed only after the first entry has been read. Filling the live
        // store while reading would leave that entry behind, so the whole text must be checked
        // before anything is replaced.
        Assert.Equal(["before"], store.GetKeys());
        Assert.Equal("kept", store.GetString("before", "?"));
    }

    /// <summary>
    /// The full disk case is offered only where the device exists. Elsewhere it is missing from the
    /// list instead of passing without testing anything.
    /// </summary>
    public static TheoryData<string> WriteBlockers() =>
        OperatingSystem.IsLinux() && File.Exists("/dev/full")
            ? new TheoryData<string> { "full disk", "temporary file blocked" }
            : new TheoryData<string> { "temporary file blocked" };

    [Theory]
    [MemberData(nameof(WriteBlockers))]
    public void AFailedWriteReportsFailureAndLeavesTheOldFileWhole(string blocker)
    {
        TextSerializer serializer = Serializer("old progress");
        Write(serializer, encrypted: true);
        string path = serializer.GetFileFullPath();
        byte[] before = File.ReadAllBytes(path);

        // Both blockers occupy the temporary name, where the new data goes before it replaces the
        // file. A folder of that name cannot be opened for writing, and the link leads the writes
        // to a device that refuses them. The real path is not touched in either case.
        string temp = path + FileIOManager.TEMP_SUFFIX;
        // /dev/full fails every write with "no space left", like a disk that filled up mid-save.
        if (blocker == "full disk") File.CreateSymbolicLink(temp, "/dev/full");
        else Directory.CreateDirectory(temp);

        serializer.Content = new string('n', 10_000);
        var outcome = new Outcome();
        // The capture covers just the failing write, so a warning from the setup cannot satisfy
        // the check.
        using (LogCapture log = Log.Capture())
        {
            Write(serializer, encrypted: true, outcome);
            Assert.Contains(log.Warnings, w => w.Contains(path, StringComparison.Ordinal));
        }

        Assert.True(outcome.OnlyFailed);
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Equal("old progress", IndependentCipher.Decrypt(File.ReadAllBytes(path), StoreFixture.DEVICE_ID));
    }

    [Fact]
    public void ASerializerThatThrowsReportsFailureAndLeavesTheOldFileWhole()
    {
        TextSerializer serializer = Serializer("old");
        Write(serializer, encrypted: false);
        // Fails before there is any text to write. The error must come back as OnFailure and not
        // as an exception, unlike an error raised inside a callback.
        serializer.SerializeOverride = () => throw new InvalidOperationException("cannot serialize");

        var outcome = new Outcome();
        Write(serializer, encrypted: false, outcome);

        Assert.True(outcome.OnlyFailed);
        Assert.Equal("old", File.ReadAllText(serializer.GetFileFullPath()));
        Assert.False(File.Exists(serializer.GetFileFullPath() + FileIOManager.TEMP_SUFFIX));
    }

    [Fact]
    public void AReadOnlyDataFolderFailsCleanly()
    {
        // Folder modes are a Unix notion; the game's checks run on Linux.
        if (OperatingSystem.IsWindows()) return;
        string folder = Path.Combine(_env.DataPath, "readonly");
        Directory.CreateDirectory(folder);
        var serializer = new TextSerializer(folder, "save.dat") { Content = "old" };
        // The old file has to be written before the folder is closed, or there would be nothing to
        // protect.
        Write(serializer, encrypted: true);
        // Read and execute still allow files inside to be opened, so the old save can be checked
        // later, but no file can be created or renamed there.
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        // True when the mode is enforced. An account that may ignore modes can still create the
        // probe, and the test then has to move to another folder, where there is no old file to
        // compare.
        bool oldFileInside = !CanCreateFileIn(folder);
        if (!oldFileInside)
        {
            // Running with the right to ignore file modes: a folder of the kernel's is read-only for everyone.
            serializer = new TextSerializer("/sys", "lumaze-save.dat");
        }

        serializer.Content = "new";
        var outcome = new Outcome();
        Write(serializer, encrypted: true, outcome);

        Assert.True(outcome.OnlyFailed);
        if (oldFileInside)
        {
            Assert.Equal("old", IndependentCipher.Decrypt(File.ReadAllBytes(serializer.GetFileFullPath()), StoreFixture.DEVICE_ID));
        }
        else
        {
            Assert.False(File.Exists(serializer.GetFileFullPath()));
        }
    }

    [Fact]
    public void ACallbackMayStartAnotherFileOperationOnTheSameThread()
    {
        TextSerializer serializer = Serializer("outer");
        TextSerializer reader = Serializer(name: serializer.FileName);
        var inner = new Outcome();

        Write(serializer, encrypted: true, new Outcome());
        // The inner load runs inside the success callback of the save. It finds the finished file
        // only if the callback comes after the write is complete, and it would hang on a lock that
        // is still held and cannot be entered twice by one thread.
        serializer.EncryptSave(() => reader.EncryptLoad(inner.OnSuccess, inner.OnFailure), null);

        Assert.True(inner.OnlySucceeded);
        Assert.Equal("outer", reader.Content);
    }

    [Fact]
    public async Task AnErrorRaisedByACallbackReachesTheCallerAndIsNotReportedAsFailure()
    {
        TextSerializer serializer = Serializer("x");
        var outcome = new Outcome();

        // The save itself has succeeded when the callback throws. Treating that error as a failed
        // write would call OnFailure after OnSuccess for one and the same save.
        var error = Assert.Throws<InvalidOperationException>(() =>
            serializer.Save(() => throw new InvalidOperationException("from the callback"), outcome.OnFailure));

        Assert.Equal("from the callback", error.Message);
        Assert.Equal(0, outcome.Failures);
        // The lock was released on the way out: another thread can still use the manager.
        var other = new Outcome();
        // Uses another thread because the same thread might enter a lock it still holds without
        // noticing. The time limit turns a hang into a failed test.
        await Task.Run(() => Serializer("y", "other.dat").Save(other.OnSuccess, other.OnFailure)).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(other.OnlySucceeded);
    }

    [Fact]
    public void StreamWritersAndReadersUseTheFileFormatsOfTheFileOperations()
    {
        string encryptedPath = Path.Combine(_env.DataPath, "streams", "enc.dat");
        // The writer must be disposed before the file is read, since the last padded block is
        // written when the stream is closed. The folder "streams" does not exist yet, so the
        // writer also has to create it.
        using (TextWriter writer = Io.GetEncryptedStreamWriter(encryptedPath)) writer.Write("streamed ✦");
        Assert.Equal("streamed ✦", IndependentCipher.Decrypt(File.ReadAllBytes(encryptedPath), StoreFixture.DEVICE_ID));
        using (TextReader reader = Io.GetEncryptedStreamReader(encryptedPath)) Assert.Equal("streamed ✦", reader.ReadToEnd());

        string plainPath = Path.Combine(_env.DataPath, "streams", "plain.txt");
        // Starts with a longer file to show that the plain writer replaces the contents and leaves
        // no tail.
        File.WriteAllText(plainPath, new string('z', 300));
        using (TextWriter writer = Io.GetStreamWriter(plainPath)) writer.Write("short");
        Assert.Equal("short"u8.ToArray(), File.ReadAllBytes(plainPath));
        using (TextReader reader = Io.GetStreamReader(plainPath)) Assert.Equal("short", reader.ReadToEnd());
    }

    [Fact]
    public void APlainFileWithAByteOrderMarkStillLoads()
    {
        TextSerializer serializer = Serializer(name: "edited.json");
        // Written as raw bytes, because the game's own plain files carry no mark. The mark must be
        // skipped on loading and not end up as an invisible first character of Content.
        File.WriteAllBytes(serializer.GetFileFullPath(), [0xEF, 0xBB, 0xBF, .. "{\"a\":1}"u8.ToArray()]);

        var outcome = new Outcome();
        Read(serializer, encrypted: false, outcome);

        Assert.True(outcome.OnlySucceeded);
        Assert.Equal("{\"a\":1}", serializer.Content);
    }

    /// <summary>
    /// Encrypts raw bytes, which the broken UTF-8 case needs: IndependentCipher.Encrypt takes a
    /// string, and encoding a string cannot produce such bytes. The IV goes in front, as in the
    /// other encrypted files.
    /// </summary>
    private static byte[] EncryptBytes(byte[] plain, string deviceId)
    {
        using var aes = System.Security.Cryptography.Aes.Create();
        aes.Key = IndependentCipher.Key(deviceId);
        byte[] iv = new byte[16];
        return [.. iv, .. aes.EncryptCbc(plain, iv, System.Security.Cryptography.PaddingMode.PKCS7)];
    }

    /// <summary>
    /// Finds out by creating a file, because the mode bits do not tell whether the current account
    /// has to obey them. The probe is deleted again, so the folder is left as it was.
    /// </summary>
    private static bool CanCreateFileIn(string folder)
    {
        string probe = Path.Combine(folder, "probe");
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
        catch (IOException)
        {
            return false;
        }
    }
}
