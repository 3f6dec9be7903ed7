/*
 * Tests DesktopAppServices without touching the user's own settings: Options() replaces
 * environment variables, folders, machine id files, UI culture and the process launcher with
 * values under the test's control. A test fills _environment or writes id files, builds a service
 * through Services(), and compares what it reports, writes or tries to launch. Special cases
 * change one option with a "with" expression. xUnit creates a new instance of the class for each
 * test case, so the temporary folder, the variables and the launch list start out empty, and
 * Dispose removes the folder afterwards.
 */
using System.ComponentModel;
using System.Diagnostics;
using System.Reflection;
using System.Reflection.Emit;
using Nexo.Platform;

namespace Nexo.Tests.Platform;

public sealed class DesktopAppServicesTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("lumaze-platform-").FullName;
    /// <summary>
    /// The options read this dictionary at each lookup, so a variable set after a service is built
    /// is still visible to later lookups.
    /// </summary>
    private readonly Dictionary<string, string> _environment = new();
    private readonly List<ProcessStartInfo> _launched = new();

    public void Dispose()
    {
        // A folder that cannot be deleted, for example because a file is still in use, must not
        // fail a test that has passed.
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Only a path: nothing in the helpers creates it, so a data folder found below it was made by
    /// the service or by the test itself.
    /// </summary>
    private string Home => Path.Combine(_root, "home");

    /// <summary>
    /// Neither the file nor its "missing" folder is ever created, so reading has to cope with both
    /// being absent.
    /// </summary>
    private string MissingFile(string name) => Path.Combine(_root, "missing", name);

    /// <summary>
    /// Id files go into their own "ids" folder, away from the data folder where the service keeps
    /// an id it made up.
    /// </summary>
    private string IdFile(string name, string content)
    {
        string path = Path.Combine(_root, "ids", name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, content);
        return path;
    }

    /// <summary>
    /// The defaults describe a Linux machine with no machine id and no version. The culture is
    /// Japanese, which differs from the English fallback, so a test can tell which of the two was
    /// used.
    /// </summary>
    private DesktopAppServicesOptions Options(DesktopPlatform platform = DesktopPlatform.Linux, params string[] machineIdFiles) => new()
    {
        Platform = platform,
        GetEnvironmentVariable = name => _environment.GetValueOrDefault(name),
        HomeFolder = Home,
        WindowsAppDataFolder = Path.Combine(_root, "AppData", "Local"),
        BaseDirectory = Path.Combine(_root, "app"),
        MachineIdFiles = machineIdFiles,
        UiCultureName = () => "ja-JP",
        VersionAssembly = null,
        Launcher = start =>
        {
            // Only records the request. Returning true tells the service that the opener started,
            // so no browser or mail program opens during a test.
            _launched.Add(start);
            return true;
        },
    };

    private DesktopAppServices Services(DesktopPlatform platform = DesktopPlatform.Linux, params string[] machineIdFiles) =>
        new(options: Options(platform, machineIdFiles));

    /// <summary>
    /// An unset variable, an empty one and a relative path all lead to the default below the home
    /// folder; only an absolute path is used. The {root} mark stands in the attributes because the
    /// temporary folder is known only at run time.
    /// </summary>
    [Theory]
    [InlineData(null, null, "home/.local/share/lumaze", "home/.cache/lumaze")]
    [InlineData("", "", "home/.local/share/lumaze", "home/.cache/lumaze")]
    [InlineData("{root}/xdg/data", "{root}/xdg/cache", "xdg/data/lumaze", "xdg/cache/lumaze")]
    [InlineData("relative/data", "relative/cache", "home/.local/share/lumaze", "home/.cache/lumaze")]
    public void LinuxFoldersFollowTheXdgVariables(string? dataHome, string? cacheHome, string expectedData, string expectedCache)
    {
        // Null leaves the variable out altogether, which is a different case from setting it to an
        // empty string.
        if (dataHome != null) _environment["XDG_DATA_HOME"] = dataHome.Replace("{root}", _root);
        if (cacheHome != null) _environment["XDG_CACHE_HOME"] = cacheHome.Replace("{root}", _root);

        DesktopAppServices services = Services();

        Assert.Equal(Path.Combine(_root, expectedData), services.DataPath);
        Assert.Equal(Path.Combine(_root, expectedCache), services.CachePath);
        Assert.Equal(Path.Combine(_root, "app", "content"), services.AssetsPath);
    }

    [Theory]
    [InlineData(DesktopPlatform.MacOS, "home/Library/Application Support/lumaze", "home/Library/Caches/lumaze")]
    [InlineData(DesktopPlatform.Windows, "AppData/Local/lumaze", "AppData/Local/lumaze/Cache")]
    public void OtherSystemsUseTheirPerUserApplicationFolders(DesktopPlatform platform, string expectedData, string expectedCache)
    {
        // Set to show that the XDG variable is ignored outside Linux: macOS builds on the home
        // folder and Windows on its application data folder, where the cache lies inside the data
        // folder.
        _environment["XDG_DATA_HOME"] = Path.Combine(_root, "ignored");
        DesktopAppServices services = Services(platform);

        Assert.Equal(Path.Combine(_root, expectedData), services.DataPath);
        Assert.Equal(Path.Combine(_root, expectedCache), services.CachePath);
    }

    [Fact]
    public void NamesAreTheGames()
    {
        DesktopAppServices services = Services();

        Assert.Equal("Lumaze", services.ProductName);
        Assert.Equal("lumaze", services.Identifier);
    }

    [Fact]
    public void TheDeviceIdComesFromTheFirstMachineIdFileThatHoldsOne()
    {
        // The text "uninitialized" is no usable id, so the search has to go on to the next file.
        string etc = IdFile("etc-machine-id", "uninitialized\n");
        string dbus = IdFile("dbus-machine-id", "  4f1c0b9e2a7d4c35b8e6a1d2c3b4a596 \n");

        // The missing file and the uninitialized one are passed over, and the spaces and line end
        // around the third one's id are trimmed.
        Assert.Equal("4f1c0b9e2a7d4c35b8e6a1d2c3b4a596", Services(DesktopPlatform.Linux, MissingFile("a"), etc, dbus).DeviceId);
        Assert.Equal("4f1c0b9e2a7d4c35b8e6a1d2c3b4a596", Services(DesktopPlatform.Linux, IdFile("blank", " \n"), dbus).DeviceId);
        // Only the first line of a file counts, and the search ends there without looking at the
        // second file.
        Assert.Equal("first", Services(DesktopPlatform.Linux, IdFile("first", "first\nsecond"), dbus).DeviceId);
        // Nothing is written to the data folder while the system has an id.
        Assert.False(Directory.Exists(Services().DataPath));
    }

    [Fact]
    public void WithoutAMachineIdARandomIdIsCreatedOnceAndKept()
    {
        DesktopAppServices first = Services(DesktopPlatform.Linux, MissingFile("etc"), MissingFile("dbus"));
        string id = first.DeviceId;
        string kept = Path.Combine(first.DataPath, DesktopAppServices.DEVICE_ID_FILE);

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, File.ReadAllText(kept).Trim());
        // The same instance must repeat its id, and on the next line a second instance has to find
        // it in the kept file.
        Assert.Equal(id, first.DeviceId);
        Assert.Equal(id, Services(DesktopPlatform.Linux, MissingFile("etc")).DeviceId);
        // Another home folder means another kept file, so a new random id is made there.
        Assert.NotEqual(id, new DesktopAppServices(options: Options() with { HomeFolder = Path.Combine(_root, "other-home") }).DeviceId);
    }

    [Fact]
    public void ABlankKeptIdIsReplacedAndAnUnwritableFolderStillGivesAnId()
    {
        DesktopAppServices services = Services();
        Directory.CreateDirectory(services.DataPath);
        string kept = Path.Combine(services.DataPath, DesktopAppServices.DEVICE_ID_FILE);
        // A file holding just a line end counts as having no id, and the new id must overwrite it
        // or each run would get a different one.
        File.WriteAllText(kept, "\n");

        string id = services.DeviceId;
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, File.ReadAllText(kept).Trim());

        // A data path blocked by a file cannot keep an id; the run still gets one, with a warning.
        File.WriteAllText(Path.Combine(_root, "blocked"), "");
        // The home folder is a regular file here, so no folder can be created below it and saving
        // the id fails.
        var blocked = new DesktopAppServices(options: Options() with { HomeFolder = Path.Combine(_root, "blocked") });
        using LogCapture log = Log.Capture();
        Assert.Matches("^[0-9a-f]{32}$", blocked.DeviceId);
        Assert.Contains(log.Warnings, w => w.Contains("device id", StringComparison.Ordinal));
    }

    /// <summary>
    /// The codeset after "." and the modifier after "@" are ignored, and both "_" and "-" separate
    /// the parts. For Chinese the script outranks the region: zh-Hans-HK is simplified although
    /// zh_HK alone is traditional, and a bare "zh" stays undecided. In a colon list the first entry
    /// that isn't empty decides, so ":de:en" gives German. Languages without a value of their own,
    /// such as nb, become Other.
    /// </summary>
    [Theory]
    [InlineData("C", DeviceLanguage.English)]
    [InlineData("C.UTF-8", DeviceLanguage.English)]
    [InlineData("POSIX", DeviceLanguage.English)]
    [InlineData("en_US.UTF-8", DeviceLanguage.English)]
    [InlineData("en_GB", DeviceLanguage.English)]
    [InlineData("ja_JP.eucJP", DeviceLanguage.Japanese)]
    [InlineData("zh_TW.UTF-8", DeviceLanguage.ChineseTraditional)]
    [InlineData("zh_HK", DeviceLanguage.ChineseTraditional)]
    [InlineData("zh_MO.UTF-8", DeviceLanguage.ChineseTraditional)]
    [InlineData("zh_Hant", DeviceLanguage.ChineseTraditional)]
    [InlineData("zh-Hant-TW", DeviceLanguage.ChineseTraditional)]
    [InlineData("zh_CN.GB18030", DeviceLanguage.ChineseSimplified)]
    [InlineData("zh_SG", DeviceLanguage.ChineseSimplified)]
    [InlineData("zh-Hans-HK", DeviceLanguage.ChineseSimplified)]
    [InlineData("zh", DeviceLanguage.Chinese)]
    [InlineData("zh.UTF-8", DeviceLanguage.Chinese)]
    [InlineData("fr_CA.UTF-8", DeviceLanguage.French)]
    [InlineData("it_IT@euro", DeviceLanguage.Italian)]
    [InlineData("de_DE.UTF-8@euro", DeviceLanguage.German)]
    [InlineData("ko_KR.UTF-8", DeviceLanguage.Korean)]
    [InlineData("pt_BR", DeviceLanguage.Portuguese)]
    [InlineData("ru_RU.KOI8-R", DeviceLanguage.Russian)]
    [InlineData("es_MX", DeviceLanguage.Spanish)]
    [InlineData("hi_IN", DeviceLanguage.Hindi)]
    [InlineData("pl_PL", DeviceLanguage.Polish)]
    [InlineData("nl_BE", DeviceLanguage.Dutch)]
    [InlineData("lv_LV.UTF-8", DeviceLanguage.Latvian)]
    [InlineData("sr_RS@latin", DeviceLanguage.Other)]
    [InlineData("nb_NO", DeviceLanguage.Other)]
    [InlineData("fr:en", DeviceLanguage.French)]
    [InlineData(":de:en", DeviceLanguage.German)]
    public void TheLocaleNamesTheLanguage(string locale, DeviceLanguage expected)
    {
        _environment["LANG"] = locale;
        Assert.Equal(expected, Services().SystemLanguage);
    }

    /// <summary>
    /// The order is LANGUAGE, LC_ALL, LC_MESSAGES, LANG. Empty values and a lone ":" count as unset
    /// and pass the choice on, but "C" is a real setting: in LC_ALL it gives English even though
    /// LANG names Spanish.
    /// </summary>
    [Theory]
    [InlineData("fr_FR", "de_DE", "it_IT", "es_ES", DeviceLanguage.French)]
    [InlineData(null, "de_DE", "it_IT", "es_ES", DeviceLanguage.German)]
    [InlineData("", "", "it_IT", "es_ES", DeviceLanguage.Italian)]
    [InlineData(":", null, null, "es_ES", DeviceLanguage.Spanish)]
    [InlineData(null, "C", null, "es_ES", DeviceLanguage.English)]
    [InlineData(null, null, null, null, DeviceLanguage.English)]
    public void TheFirstSetLocaleVariableWins(string? language, string? lcAll, string? lcMessages, string? lang, DeviceLanguage expected)
    {
        if (language != null) _environment["LANGUAGE"] = language;
        if (lcAll != null) _environment["LC_ALL"] = lcAll;
        if (lcMessages != null) _environment["LC_MESSAGES"] = lcMessages;
        if (lang != null) _environment["LANG"] = lang;

        // With nothing set the answer on Linux is English, although the options report a ja-JP
        // culture.
        Assert.Equal(expected, Services().SystemLanguage);
    }

    [Theory]
    [InlineData(DesktopPlatform.Windows)]
    [InlineData(DesktopPlatform.MacOS)]
    public void OtherSystemsWithoutLocaleVariablesUseTheDesktopLanguage(DesktopPlatform platform)
    {
        // No locale variable is set yet, so the ja-JP culture decides. Once LANG is set it wins on
        // these systems too; a new service is built for that check, so it doesn't depend on
        // whether the first one remembers its answer.
        Assert.Equal(DeviceLanguage.Japanese, Services(platform).SystemLanguage);
        _environment["LANG"] = "ko_KR.UTF-8";
        Assert.Equal(DeviceLanguage.Korean, Services(platform).SystemLanguage);
    }

    /// <summary>
    /// Everything from the "+" on is dropped, while a pre-release suffix such as "-beta.2" is part
    /// of the version and stays.
    /// </summary>
    [Theory]
    [InlineData("2.3.4+0123abcd", "2.3.4")]
    [InlineData("1.0.0-beta.2", "1.0.0-beta.2")]
    public void TheVersionIsTheInformationalVersionWithoutBuildMetadata(string informational, string expected)
    {
        var name = new AssemblyName("VersionProbe" + Guid.NewGuid().ToString("N"));
        // An in-memory assembly lets the test choose the version attribute freely, which the
        // compiled test assembly could not offer per case.
        AssemblyBuilder assembly = AssemblyBuilder.DefineDynamicAssembly(name, AssemblyBuilderAccess.Run);
        assembly.SetCustomAttribute(new CustomAttributeBuilder(
            typeof(AssemblyInformationalVersionAttribute).GetConstructor([typeof(string)])!, [informational]));

        Assert.Equal(expected, new DesktopAppServices(options: Options() with { VersionAssembly = assembly }).Version);
    }

    [Fact]
    public void WithoutAnInformationalVersionTheAssemblyVersionIsUsed()
    {
        // Four parts are given but three are expected: the last one, the revision, is cut off.
        var name = new AssemblyName("VersionProbe" + Guid.NewGuid().ToString("N")) { Version = new Version(3, 1, 4, 1) };
        AssemblyBuilder assembly = AssemblyBuilder.DefineDynamicAssembly(name, AssemblyBuilderAccess.Run);

        Assert.Equal("3.1.4", new DesktopAppServices(options: Options() with { VersionAssembly = assembly }).Version);
        // The default options have no version assembly, which must give "0.0.0" and not an
        // exception.
        Assert.Equal("0.0.0", Services().Version);
    }

    /// <summary>
    /// The address arrives in its normalized form: a bare host gains a slash and a space becomes
    /// %20. The text $(reboot) stays as it is, because the address is one argument and no shell
    /// reads it.
    /// </summary>
    [Theory]
    [InlineData(DesktopPlatform.Linux, "https://example.com/privacy?a=1&b=$(reboot)", "xdg-open", "https://example.com/privacy?a=1&b=$(reboot)")]
    [InlineData(DesktopPlatform.Linux, "http://example.com", "xdg-open", "http://example.com/")]
    [InlineData(DesktopPlatform.Linux, "mailto:support@example.com?subject=Lumaze", "xdg-open", "mailto:support@example.com?subject=Lumaze")]
    [InlineData(DesktopPlatform.MacOS, "https://example.com/a b", "open", "https://example.com/a%20b")]
    public void AnHttpOrMailAddressIsOneArgumentOfTheSystemOpener(DesktopPlatform platform, string url, string opener, string argument)
    {
        Assert.True(Services(platform).OpenUrl(url));

        ProcessStartInfo start = Assert.Single(_launched);
        Assert.Equal(opener, start.FileName);
        Assert.False(start.UseShellExecute);
        Assert.Equal([argument], start.ArgumentList);
        // Process.Start refuses a start info that fills both ArgumentList and Arguments, so the
        // string form has to stay empty.
        Assert.Equal("", start.Arguments);
    }

    [Fact]
    public void OnWindowsTheAddressIsShellExecutedAlone()
    {
        Assert.True(Services(DesktopPlatform.Windows).OpenUrl("https://example.com/review"));

        ProcessStartInfo start = Assert.Single(_launched);
        // On Windows the address itself is the file to start, and shell execution picks the
        // program registered for it.
        Assert.Equal("https://example.com/review", start.FileName);
        Assert.True(start.UseShellExecute);
        Assert.Empty(start.ArgumentList);
    }

    /// <summary>
    /// Only http, https and mail addresses may pass. The others cover foreign schemes, a plain
    /// path, "--help", which an opener would take for an option, an http address without a host,
    /// and empty or null input.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/file")]
    [InlineData("steam://run/1")]
    [InlineData("--help")]
    [InlineData("http://")]
    [InlineData("not an address")]
    [InlineData("")]
    [InlineData(null)]
    public void EveryOtherAddressIsRefusedWithoutStartingAnything(string? url)
    {
        using LogCapture log = Log.Capture();

        // The "!" only quiets the compiler; the null case really reaches OpenUrl.
        Assert.False(Services().OpenUrl(url!));
        Assert.Empty(_launched);
        Assert.Contains(log.Warnings, w => w.Contains("Refused", StringComparison.Ordinal));
    }

    [Fact]
    public void AnOpenerThatCannotStartIsReportedAsFalse()
    {
        // Process.Start throws this exception type when the program is missing. OpenUrl has to
        // turn it into false, just like a launcher that returns false.
        var services = new DesktopAppServices(options: Options() with
        {
            Launcher = _ => throw new Win32Exception(2, "No such file or directory"),
        });
        using LogCapture log = Log.Capture();

        Assert.False(services.OpenUrl("https://example.com"));
        Assert.False(new DesktopAppServices(options: Options() with { Launcher = _ => false }).OpenUrl("https://example.com"));
        Assert.Contains(log.Warnings, w => w.Contains("xdg-open", StringComparison.Ordinal));
    }

    [Fact]
    public void QuitAndReleaseCallTheHostsDelegatesOrOnlyLog()
    {
        int quits = 0, releases = 0;
        // The delegates go by position, quit first and release second. The uneven counts of one
        // and two would show a swap.
        var hosted = new DesktopAppServices(() => quits++, () => releases++, Options());
        hosted.Quit();
        hosted.ReleaseUnusedResources();
        hosted.ReleaseUnusedResources();
        Assert.Equal((1, 2), (quits, releases));

        using LogCapture log = Log.Capture();
        DesktopAppServices bare = Services();
        bare.Quit();
        bare.ReleaseUnusedResources();
        // Without delegates both calls must return normally and leave one entry each.
        Assert.Equal(2, log.Entries.Count(e => e.Message.Contains("no host handles it", StringComparison.Ordinal)));
    }
}
