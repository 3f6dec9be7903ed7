/*
 * Checks the desktop entry and metainfo in the packaging folder, then the whole life of an
 * installed build. The two problem finders return a list of messages, empty for a good file; they
 * run against the real files and against copies with one fault put in, which shows that they
 * notice it. The install test publishes the app, runs its install script with HOME set to an empty
 * temporary folder, starts the installed launcher on a virtual display, and uninstalls. External
 * programs other than the game and the kill command go through Run, which hands back the exit code
 * and the combined output.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Text;
using System.Xml.Linq;

namespace E2E;

/// <summary>
/// The installable build: the menu entry and metainfo pass the freedesktop validators (and our own check
/// where those are missing), and the published folder installs into a fresh home, runs from there with
/// its own runtime, shows its window and goes away again without a trace.
/// </summary>
[Collection(AloneCollection.Name)]
public class PackagingTests
{
    /// <summary>
    /// Also the file name of the entry, the metainfo and the icons, and the value the checks below
    /// demand for Icon, id and launchable, so all of these have to change together.
    /// </summary>
    private const string AppId = "io.lumaze.Lumaze";
    /// <summary>
    /// Static fields are initialised in the order they are written, so this one must stay above the
    /// two paths built from it.
    /// </summary>
    private static readonly string Packaging = Path.Combine(RepositoryRoot(), "packaging");
    private static readonly string DesktopFile = Path.Combine(Packaging, AppId + ".desktop");
    private static readonly string MetainfoFile = Path.Combine(Packaging, AppId + ".metainfo.xml");

    [Fact]
    public void The_entry_and_the_metainfo_pass_the_validators()
    {
        // These checks run on every machine, while the validators below are used only where
        // Tools.Find locates them.
        Assert.Empty(DesktopEntryProblems(File.ReadAllText(DesktopFile)));
        Assert.Empty(MetainfoProblems(File.ReadAllText(MetainfoFile)));
        // The standard validators, where they are installed (.ci/run installs them).
        if (Tools.Find("desktop-file-validate") is string dfv) Assert.Equal((0, ""), Run(dfv, DesktopFile));
        if (Tools.Find("appstreamcli") is string asc)
        {
            // Only the exit code decides here and the output serves as the failure message,
            // whereas desktop-file-validate must also print nothing. With --no-net the result does
            // not depend on reaching the links in the file.
            var (code, output) = Run(asc, "validate", "--no-net", MetainfoFile);
            Assert.True(code == 0, output);
        }
    }

    /// <summary>
    /// Each case swaps one piece of the real entry for a faulty one and names a word the reported
    /// problem must contain. If the piece no longer stands in the file, Replace changes nothing, no
    /// fault is found and the case fails, so edits to the entry must be followed here.
    /// </summary>
    [Theory]
    [InlineData("Name=Lumaze\n", "", "Name")]
    [InlineData("Icon=io.lumaze.Lumaze", "Icon=lumaze-icon", "Icon")]
    [InlineData("Type=Application", "Type=Program", "Type")]
    [InlineData("Categories=Game;LogicGame;", "Categories=Game", "Categories")]
    [InlineData("Terminal=false", "Terminal=false\nColour=neon", "Colour")]
    public void Our_own_check_of_the_entry_finds_the_usual_faults(string part, string replacement, string named)
    {
        string broken = File.ReadAllText(DesktopFile).Replace(part, replacement);
        Assert.Contains(DesktopEntryProblems(broken), p => p.Contains(named, StringComparison.Ordinal));
    }

    /// <summary>
    /// Works like the entry's cases. Removing the closing tag leaves text that cannot be parsed, so
    /// that case meets the single "not well-formed XML" message instead of a rule about an element.
    /// </summary>
    [Theory]
    [InlineData("<id>io.lumaze.Lumaze</id>", "<id>lumaze</id>", "id")]
    [InlineData("<launchable type=\"desktop-id\">io.lumaze.Lumaze.desktop</launchable>", "", "launchable")]
    [InlineData("<metadata_license>CC0-1.0</metadata_license>", "", "metadata_license")]
    [InlineData("</component>", "", "XML")]
    public void Our_own_check_of_the_metainfo_finds_the_usual_faults(string part, string replacement, string named)
    {
        string broken = File.ReadAllText(MetainfoFile).Replace(part, replacement);
        Assert.Contains(MetainfoProblems(broken), p => p.Contains(named, StringComparison.Ordinal));
    }

    [SkippableFact]
    public void The_published_build_installs_runs_from_its_installed_path_and_uninstalls_without_a_trace()
    {
        Tools.Require();
        string work = Directory.CreateTempSubdirectory("lumaze-package").FullName;
        try
        {
            string published = Path.Combine(work, "publish");
            // Publishing gets 280 s in place of Run's default 60, and a null environment, so
            // dotnet sees the variables of the test process.
            var (publishCode, publishLog) = Run(Tools.Find("dotnet") ?? "/usr/bin/dotnet", ["publish", Path.Combine(RepositoryRoot(), "app"), "-c", "Release", "-r", "linux-x64", "--self-contained", "-o", published], null, timeoutSeconds: 280);
            Assert.True(publishCode == 0, publishLog);
            // Its own runtime, so the machine needs no .NET.
            Assert.True(File.Exists(Path.Combine(published, "libcoreclr.so")));
            // The runtime configuration lists includedFrameworks when the app is self-contained;
            // one that relies on an installed runtime names a framework to look for.
            Assert.Contains("includedFrameworks", File.ReadAllText(Path.Combine(published, "lumaze.runtimeconfig.json")));

            string home = Path.Combine(work, "home");
            Directory.CreateDirectory(home);
            // Run lays these over the inherited variables. HOME is what directs the scripts into
            // the temporary folder.
            var env = new Dictionary<string, string> { ["HOME"] = home, ["PATH"] = "/usr/bin:/bin" };
            var (installCode, installLog) = Run("/bin/sh", [Path.Combine(published, "install.sh")], env);
            Assert.True(installCode == 0, installLog);
            string installed = Path.Combine(home, ".local", "bin", "lumaze");
            string entry = Path.Combine(home, ".local", "share", "applications", AppId + ".desktop");
            Assert.True(File.Exists(installed));
            // The entry must start the program by its full path under this home, in quotes, rather
            // than by a name looked up in PATH.
            Assert.Contains("Exec=\"" + Path.Combine(home, ".local", "lib", "lumaze", "lumaze") + "\"", File.ReadAllText(entry));
            foreach (int size in new[] { 16, 22, 24, 32, 48, 64, 128, 256, 512 })
            {
                // The picture is loaded and measured, so an icon of the wrong size in a correctly
                // named folder is caught too.
                var icon = Shot.Load(Path.Combine(home, ".local", "share", "icons", "hicolor", size + "x" + size, "apps", AppId + ".png"));
                Assert.Equal((size, size), (icon.Width, icon.Height));
            }
            Assert.True(File.Exists(Path.Combine(home, ".local", "share", "metainfo", AppId + ".metainfo.xml")));

            RunInstalled(installed, home);

            var (removeCode, removeLog) = Run("/bin/sh", [Path.Combine(home, ".local", "lib", "lumaze", "uninstall.sh"), "--purge"], env);
            Assert.True(removeCode == 0, removeLog);
            // Home was empty before the install, and the listing includes folders, so even an
            // empty .local left behind fails. This covers what the game wrote during its run as
            // well, hence --purge.
            Assert.Empty(Directory.EnumerateFileSystemEntries(home, "*", SearchOption.AllDirectories));
        }
        finally
        {
            Tools.DeleteFolder(work);
        }
    }

    /// <summary>Starts the installed launcher on a screen of its own, waits for its window and its first screen, and ends it with SIGTERM.</summary>
    private static void RunInstalled(string launcher, string home)
    {
        // Declared before the process, so it is disposed after it and the game does not lose its
        // screen while still running.
        using var display = VirtualDisplay.Start();
        var info = new ProcessStartInfo(launcher) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = home };
        // Unlike Run, this starts from nothing: the game gets just the four variables below, so it
        // cannot lean on a .NET location or other setting of the test's session.
        info.Environment.Clear();
        info.Environment["HOME"] = home;
        info.Environment["PATH"] = "/usr/bin:/bin";
        info.Environment["DISPLAY"] = display.Name;
        var output = new StringBuilder();
        using var game = Process.Start(info)!;
        // The two streams report on background threads, possibly at the same moment, and
        // StringBuilder is not made for that, hence the shared lock.
        game.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        game.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        game.BeginErrorReadLine();
        game.BeginOutputReadLine();
        try
        {
            string? window = null;
            // One watch serves both waits: a window that takes 30 s to appear leaves 10 s for the
            // first scene's log line.
            var watch = Stopwatch.StartNew();
            // Also stops when the game exits early, so a crash at start fails at once with its
            // output instead of using up the 40 s.
            while (window == null && watch.Elapsed < TimeSpan.FromSeconds(40) && !game.HasExited)
            {
                // The pattern is anchored, so only a window titled exactly Lumaze counts. The exit
                // code is ignored: empty output leaves window null and the loop tries again.
                var (_, found) = Run(Tools.Find("xdotool")!, ["search", "--onlyvisible", "--name", "^Lumaze$"], new Dictionary<string, string> { ["DISPLAY"] = display.Name });
                window = found.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
                if (window == null) Thread.Sleep(200);
            }
            Assert.True(window != null, "no Lumaze window appeared:\n" + output);
            while (!output.ToString().Contains("scene: start ConfirmScene", StringComparison.Ordinal) && watch.Elapsed < TimeSpan.FromSeconds(40)) Thread.Sleep(100);
            Thread.Sleep(1000);
            var screen = display.Capture(0, 0, 1280, 1440);
            // A window filled with one plain colour would give a count near 1.
            Assert.True(screen.DistinctColours() > 200, "the window looks blank");
            // This waits for the kill command alone; the game's own end is awaited on the next
            // line.
            Process.Start("kill", ["-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!.WaitForExit();
            Assert.True(game.WaitForExit(20_000), "the game did not end on SIGTERM");
            Assert.Equal(0, game.ExitCode);
        }
        finally
        {
            Tools.StopProcess(game);
        }
    }

    /// <summary>
    /// Names are looked up here after a language suffix is cut off, so Name[de] is checked as Name.
    /// Keys beginning with X- are accepted without being listed.
    /// </summary>
    private static readonly HashSet<string> DesktopKeys =
    [
        "Type", "Version", "Name", "GenericName", "NoDisplay", "Comment", "Icon", "Hidden", "OnlyShowIn", "NotShowIn", "DBusActivatable",
        "TryExec", "Exec", "Path", "Terminal", "Actions", "MimeType", "Categories", "Implements", "Keywords", "StartupNotify", "StartupWMClass", "PrefersNonDefaultGPU", "SingleMainWindow",
    ];

    /// <summary>The freedesktop entry rules a validator would check first.</summary>
    internal static List<string> DesktopEntryProblems(string text)
    {
        var problems = new List<string>();
        var keys = new Dictionary<string, string>();
        string[] lines = text.Replace("\r\n", "\n").Split('\n');
        // Blank lines and # comments may come before the group header, but nothing else may.
        if (lines.FirstOrDefault(l => l.Length > 0 && !l.StartsWith('#')) != "[Desktop Entry]") problems.Add("the first group must be [Desktop Entry]");
        foreach (string line in lines.Where(l => l.Length > 0 && !l.StartsWith('#') && !l.StartsWith('[')))
        {
            int eq = line.IndexOf('=');
            // Covers a line without '=' (-1) and one with nothing before it, such as "=x" (0). It
            // is reported and skipped, as it has no key to check.
            if (eq <= 0) { problems.Add("not a key=value line: " + line); continue; }
            string key = line[..eq], name = key.Split('[')[0];
            if (!DesktopKeys.Contains(name) && !name.StartsWith("X-", StringComparison.Ordinal)) problems.Add("unknown key " + name);
            // The full key is stored, language suffix included, so Name and Name[de] can stand
            // together while a second Name is reported. The first value is the one kept for the
            // checks below.
            if (!keys.TryAdd(key, line[(eq + 1)..])) problems.Add("key " + key + " given twice");
        }
        // A missing key is reported here only; the value checks below are skipped for it, so one
        // fault does not give two messages.
        foreach (string required in new[] { "Type", "Name", "Exec", "Icon", "Categories" })
            if (!keys.ContainsKey(required)) problems.Add("missing key " + required);
        if (keys.TryGetValue("Type", out string? type) && type != "Application") problems.Add("Type must be Application, not " + type);
        if (keys.TryGetValue("Icon", out string? icon) && icon != AppId) problems.Add("Icon must name the installed icon " + AppId);
        // The value is compared piece by piece: "Game;LogicGame;" splits into "Game", "LogicGame"
        // and an empty piece and passes, while "LogicGame;" alone does not count as Game.
        if (keys.TryGetValue("Categories", out string? cats) && (!cats.EndsWith(';') || !cats.Split(';').Contains("Game"))) problems.Add("Categories must end with ';' and hold Game");
        if (keys.TryGetValue("Version", out string? version) && version is not ("1.0" or "1.1" or "1.2" or "1.3" or "1.4" or "1.5")) problems.Add("unknown Version " + version);
        if (keys.TryGetValue("Terminal", out string? terminal) && terminal is not ("true" or "false")) problems.Add("Terminal must be true or false");
        return problems;
    }

    /// <summary>The AppStream rules for a desktop application's metainfo.</summary>
    internal static List<string> MetainfoProblems(string text)
    {
        XElement root;
        try
        {
            root = XDocument.Parse(text).Root!;
        }
        catch (System.Xml.XmlException ex)
        {
            // Without a parsed tree no other rule can be checked, so this is the only problem
            // returned.
            return ["not well-formed XML: " + ex.Message];
        }
        var problems = new List<string>();
        if (root.Name != "component" || (string?)root.Attribute("type") != "desktop-application") problems.Add("the root must be <component type=\"desktop-application\">");
        // Casting an absent element to string gives null, so a missing id and a wrong one end in
        // the same message.
        if ((string?)root.Element("id") != AppId) problems.Add("id must be " + AppId);
        foreach (string required in new[] { "metadata_license", "project_license", "name", "summary", "description" })
            if (string.IsNullOrWhiteSpace((string?)root.Element(required))) problems.Add("missing <" + required + ">");
        // Comparing with true catches both a missing description (null) and one without a p
        // element (false).
        if (root.Element("description")?.Elements("p").Any() != true) problems.Add("the description needs a paragraph");
        // All holds for an empty sequence, so a file with no launchable is reported just like one
        // whose launchables all have another type or value.
        if (root.Elements("launchable").All(l => (string?)l.Attribute("type") != "desktop-id" || l.Value != AppId + ".desktop")) problems.Add("missing <launchable type=\"desktop-id\">" + AppId + ".desktop");
        if (root.Element("content_rating") == null) problems.Add("missing <content_rating>");
        if (root.Element("releases")?.Elements("release").Any() != true) problems.Add("missing <releases>");
        return problems;
    }

    /// <summary>
    /// The short form for the validators: inherited environment and the default limit of 60 s.
    /// </summary>
    private static (int Code, string Output) Run(string program, params string[] args) => Run(program, args, null);

    /// <summary>
    /// Returns the exit code with the trimmed standard output followed by the error output. A
    /// program that outlasts the limit is stopped and reported as -1 with a message, so callers see
    /// a failed result rather than an exception.
    /// </summary>
    private static (int Code, string Output) Run(string program, string[] args, IReadOnlyDictionary<string, string>? environment, int timeoutSeconds = 60)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args) info.ArgumentList.Add(a);
        if (environment != null) foreach ((string k, string v) in environment) info.Environment[k] = v;
        using var p = Process.Start(info)!;
        // Both streams are read while the program runs. If reading began only after the wait, a
        // program that filled a pipe would block on writing and not exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            Tools.StopProcess(p);
            return (-1, program + " did not end within " + timeoutSeconds + " s");
        }
        return (p.ExitCode, (stdout.Result + stderr.Result).Trim());
    }

    /// <summary>
    /// The compiler fills in the path of the calling source file, here in tests/E2E, and two steps
    /// up from that folder is the root. It must therefore be called without an argument, from this
    /// folder depth, with the sources still where they were compiled.
    /// </summary>
    private static string RepositoryRoot([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", ".."));
}
