/*
 * Exercises the save commands, dump and reset, inside the test process against encrypted save
 * files the tests make themselves. Machine builds a simulated Linux desktop whose data folder and
 * machine id lie in a temporary folder, and Encrypt derives its key from the same device id, so
 * the two must agree for a file to be readable. Run passes the arguments on and collects both
 * output streams in string writers. The tests then compare exit codes, texts and the files left on
 * disk.
 */
using System.Security.Cryptography;
using System.Text;
using DQ.MZ.StageTool;
using Nexo.Platform;

namespace StageTool.Tests;

public sealed class SaveCommandsTests : IDisposable
{
    private const string DEVICE_ID = "5a5a5a5a5a5a5a5a5a5a5a5a5a5a5a5a";
    /// <summary>
    /// A small valid store: two parallel arrays in which the key at position i belongs to the value
    /// at position i, so MZ_KIREN is 3.
    /// </summary>
    private const string STORE = "{\"m_Keys\":[\"MZ_IS_INIT\",\"MZ_KIREN\"],\"m_Values\":[\"True\",\"3\"]}";

    /// <summary>
    /// xUnit creates a new instance for each test case, theory rows included, so every case starts
    /// with its own folder and empty writers.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("lumaze-savecmd-").FullName;
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    public void Dispose()
    {
        try
        {
            // A folder that cannot be removed because of an I/O error is left behind rather than
            // failing a test whose assertions have passed.
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private string SavePath => Path.Combine(_data, "save.dat");

    /// <summary>
    /// Environment lookups answer null except for XDG_DATA_HOME, so the real user's settings and
    /// save file stay out of the test. The platform is fixed to Linux whatever system runs the
    /// tests. Calling this also writes the machine-id file, which ResetWithoutAFileChangesNothing
    /// counts on.
    /// </summary>
    private IAppServices Machine(string deviceId = DEVICE_ID) => new DesktopAppServices(options: new DesktopAppServicesOptions
    {
        Platform = DesktopPlatform.Linux,
        GetEnvironmentVariable = name => name == "XDG_DATA_HOME" ? Path.Combine(_data, "xdg") : null,
        HomeFolder = _data,
        MachineIdFiles = [WriteMachineId(deviceId)],
        Launcher = _ => false,
    });

    private string WriteMachineId(string deviceId)
    {
        string path = Path.Combine(_data, "machine-id");
        // The id is written with a trailing newline, while Encrypt uses it without one. A dump
        // therefore succeeds only if the newline is stripped before the key is derived.
        File.WriteAllText(path, deviceId + "\n");
        return path;
    }

    private int Run(IAppServices machine, params string[] args) => SaveCommands.Run(args, machine, _out, _err);

    // The save file format, written with the standard library alone.
    private static byte[] Encrypt(string text, string deviceId)
    {
        // The device id is the password, and 16 bytes of output select AES-128. The salt,
        // iteration count and hash must match what the save code uses, or the files made here
        // cannot be decrypted.
        byte[] key = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(deviceId), "Lumaze/save/PX-light-7c1f9"u8.ToArray(), 1000, HashAlgorithmName.SHA1, 16);
        using Aes aes = Aes.Create();
        aes.Key = key;
        byte[] iv = RandomNumberGenerator.GetBytes(16);
        // The random 16-byte IV goes in front of the ciphertext, so encrypting the same text twice
        // gives different files.
        return [.. iv, .. aes.EncryptCbc(Encoding.UTF8.GetBytes(text), iv, PaddingMode.PKCS7)];
    }

    /// <summary>
    /// These texts decrypt without error, so the refusal has to come from checking the content. In
    /// order: no members, a misspelled array name, an extra member, two keys for one value, and a
    /// key name one letter off.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{\"m_Oeys\":[\"MZ_KIREN\"],\"m_Values\":[\"3\"]}")]
    [InlineData("{\"m_Keys\":[\"MZ_KIREN\"],\"m_Values\":[\"3\"],\"m_Extra\":[]}")]
    [InlineData("{\"m_Keys\":[\"MZ_KIREN\",\"MZ_IS_INIT\"],\"m_Values\":[\"3\"]}")]
    [InlineData("{\"m_Keys\":[\"MZ_KIREM\"],\"m_Values\":[\"3\"]}")]
    public void DumpOfAWellEncryptedTextThatIsNoStoreOfTheGameExitsNonZero(string text)
    {
        File.WriteAllBytes(SavePath, Encrypt(text, DEVICE_ID));

        Assert.Equal(SaveCommands.EXIT_NO_RESULT, Run(Machine(), "dump", "--path", SavePath));
        Assert.Equal("", _out.ToString());
        Assert.Contains("damaged", _err.ToString());
    }

    [Fact]
    public void DumpPrintsTheDecryptedJsonOfTheFileGiven()
    {
        File.WriteAllBytes(SavePath, Encrypt(STORE, DEVICE_ID));

        Assert.Equal(0, Run(Machine(), "dump", "--path", SavePath));
        Assert.Equal(STORE + Environment.NewLine, _out.ToString());
    }

    [Fact]
    public void DumpReadsTheGamesOwnSaveFileByDefault()
    {
        // Without --path, dump falls back to save.dat in the machine's data folder. The assertion
        // on DataPath comes first so that a wrong folder shows up as such and not as a missing
        // file.
        IAppServices machine = Machine();
        Assert.Equal(Path.Combine(_data, "xdg", "lumaze"), machine.DataPath);
        Directory.CreateDirectory(machine.DataPath);
        File.WriteAllBytes(Path.Combine(machine.DataPath, "save.dat"), Encrypt(STORE, DEVICE_ID));

        Assert.Equal(0, Run(machine, "dump"));
        Assert.Equal(STORE + Environment.NewLine, _out.ToString());
    }

    /// <summary>
    /// A null function means that no file is written. The truncated row keeps 20 bytes, which is
    /// the 16-byte IV and 4 bytes of ciphertext, less than one AES block; the single byte is
    /// shorter than the IV itself. With another machine's id the key is wrong, which usually shows
    /// as bad padding, but padding can look right by chance and the garbled text must then be
    /// refused too. The last row decrypts well but repeats a key.
    /// </summary>
    public static TheoryData<string, Func<byte[]>?> UnreadableFiles() => new()
    {
        { "missing", null },
        { "another machine", () => Encrypt(STORE, "another-machine") },
        { "truncated", () => Encrypt(STORE, DEVICE_ID)[..20] },
        { "one byte", () => [7] },
        { "not a store", () => Encrypt("{\"m_Keys\":[\"a\",\"a\"],\"m_Values\":[\"1\",\"2\"]}", DEVICE_ID) },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void DumpOfAMissingOrUnreadableFileFailsWithAClearMessage(string what, Func<byte[]>? content)
    {
        if (content != null) File.WriteAllBytes(SavePath, content());

        Assert.Equal(3, Run(Machine(), "dump", "--path=" + SavePath));
        Assert.Equal("", _out.ToString());
        Assert.Contains(SavePath, _err.ToString(), StringComparison.Ordinal);
        Assert.Contains(content == null ? "no save file" : "cannot read", _err.ToString(), StringComparison.Ordinal);
        // A failed dump must leave the unreadable file where it was, since it may still be of use
        // to its owner.
        Assert.True(content == null || File.Exists(SavePath), what);
    }

    [Fact]
    public void ResetMovesTheFileAsideAndSaysWhere()
    {
        byte[] original = Encrypt(STORE, DEVICE_ID);
        File.WriteAllBytes(SavePath, original);

        Assert.Equal(0, Run(Machine(), "reset", "--path", SavePath));

        Assert.False(File.Exists(SavePath));
        // Exactly one renamed file may appear next to the old path. Its suffix is a date and time
        // such as 20300102T030405Z, and its bytes must equal the original's, because reset moves
        // the file without decrypting it or writing it anew.
        string aside = Assert.Single(Directory.GetFiles(_data, "save.dat.reset-*"));
        Assert.Matches(@"save\.dat\.reset-\d{8}T\d{6}Z$", aside);
        Assert.Equal(original, File.ReadAllBytes(aside));
        Assert.Equal("moved " + SavePath + " to " + aside + Environment.NewLine, _out.ToString());
    }

    [Fact]
    public void ResetWithoutAFileChangesNothing()
    {
        Assert.Equal(3, Run(Machine(), "reset", "--path", SavePath));
        Assert.Contains("nothing to reset", _err.ToString(), StringComparison.Ordinal);
        // The machine-id file written by Machine is the only one allowed in the folder, which
        // shows that reset left no empty or renamed save file.
        Assert.Equal([Path.Combine(_data, "machine-id")], Directory.GetFiles(_data));
    }

    /// <summary>
    /// The first row passes no arguments at all. The others cover an unknown command, --path
    /// without a value in both spellings, an unknown option, a surplus argument and a repeated
    /// option.
    /// </summary>
    [Theory]
    [InlineData]
    [InlineData("frob")]
    [InlineData("dump", "--path")]
    [InlineData("dump", "--path=")]
    [InlineData("dump", "--bogus")]
    [InlineData("reset", "extra")]
    [InlineData("dump", "--path", "a", "--path", "b")]
    public void WrongUsageExitsWithTwoAndShowsTheUsage(params string[] args)
    {
        Assert.Equal(2, Run(Machine(), args));
        Assert.Contains("Usage:\n  stagetool save", _err.ToString().ReplaceLineEndings("\n"), StringComparison.Ordinal);
        Assert.Equal("", _out.ToString());
    }

    [Fact]
    public void HelpGoesToStandardOutput()
    {
        Assert.Equal(0, Run(Machine(), "--help"));
        Assert.Contains("stagetool save [command] [options]", _out.ToString(), StringComparison.Ordinal);
    }
}
