/*
 * Runs the built tool as a separate process and checks its exit code and output, mostly through
 * StageToolProcess.Run. Expected texts come from the Golden folder and README.md, both found from
 * the repository root, which is also the working directory for the relative stage paths. The
 * progress bar needs a terminal, so that test runs the tool a second time through InPseudoTerminal
 * and compares the result with the piped run.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;

namespace StageTool.Tests;

/// <summary>
/// The tool's face: the same outputs as before for a few packaged stages (kept under Golden/), help on
/// every verb (and in the README), and the progress bar only where a person watches.
/// </summary>
public partial class CommandLineTests
{
    private static readonly string Root = RepositoryRoot();

    /// <summary>
    /// Joined into command lines that are split at single spaces, so no path here may contain one.
    /// </summary>
    private const string Stages =
        "content/StageAssets/Level0/Stage0.json content/StageAssets/Level2/Stage9.json content/StageAssets/Level5/Stage99.json content/StageAssets/Level-1/Stage0.json";

    [Theory]
    [InlineData("simulate " + Stages, "simulate.txt", 0)]
    [InlineData("simulate --answer --text " + Stages, "simulate-answer-text.txt", 0)]
    [InlineData("solve " + Stages, "solve.txt", 0)]
    [InlineData("validate --strict " + Stages + " content/StageAssets/Level9/Stage0.json", "validate-strict.txt", 1)]
    public void Verbs_print_what_they_always_printed(string commandLine, string golden, int exitCode)
    {
        var run = StageToolProcess.Run(Root, commandLine.Split(' '));
        Assert.Equal(exitCode, run.ExitCode);
        // Compared character for character, so an intended change of output needs a new golden
        // file.
        Assert.Equal(File.ReadAllText(Path.Combine(GoldenDir, golden)), run.StdOut);
    }

    [Fact]
    public void Generate_writes_the_same_files_for_the_same_seed()
    {
        using var t = new TempStages();
        var run = StageToolProcess.Run(t.Dir, "generate", "--level", "1", "--count", "3", "--seed", "5", "--out", "gen");
        Assert.Equal(0, run.ExitCode);
        Assert.Equal(File.ReadAllText(Path.Combine(GoldenDir, "generate-level1-seed5.txt")), run.StdOut);
        // Goes through the golden files, so one that the tool did not write fails on reading. The
        // seed is fixed, which makes the contents repeatable.
        foreach (string expected in Directory.GetFiles(Path.Combine(GoldenDir, "generate-level1-seed5")))
            Assert.Equal(File.ReadAllText(expected), File.ReadAllText(Path.Combine(t.Dir, "gen", Path.GetFileName(expected))));
    }

    /// <summary>
    /// Each verb with words its help must mention. A verb of two words, such as "save dump", is
    /// split into two arguments by the test.
    /// </summary>
    public static TheoryData<string, string[]> Verbs => new()
    {
        { "simulate", ["<stage.json>", "--answer", "--text"] },
        { "validate", ["<stage.json>", "--strict"] },
        { "solve", ["<stage.json>", "--max-plates", "--cap", "--budget"] },
        { "generate", ["--level", "--all", "--count", "--seed", "--out", "--threads", "--candidates"] },
        { "verify-content", ["<dir>", "--threads", "--plot"] },
        { "render", ["<stage.json>", "--out", "--answer", "--columns", "--size"] },
        { "save", ["dump", "reset"] },
        { "save dump", ["--path"] },
        { "save reset", ["--path"] },
        { "encode", ["<stage.json>"] },
        { "decode", ["<code>", "--out", "--force"] },
    };

    [Theory]
    [MemberData(nameof(Verbs))]
    public void Every_verb_has_help_on_stdout_and_in_the_readme(string verb, string[] names)
    {
        var run = StageToolProcess.Run(Root, [.. verb.Split(' '), "--help"]);
        Assert.Equal(0, run.ExitCode);
        Assert.Equal("", run.StdErr);
        Assert.Contains("Usage:\n  stagetool " + verb, run.StdOut);
        foreach (string name in names) Assert.Contains(name, run.StdOut);
        string readme = File.ReadAllText(Path.Combine(Root, "README.md")).ReplaceLineEndings("\n");
        // The README must show the command followed by its whole help text and the closing fence,
        // so changing a help text means updating the README too. Trailing spaces are dropped on
        // both sides before comparing.
        Assert.Contains("$ stagetool " + verb + " --help\n" + TrimLines(run.StdOut).TrimEnd() + "\n```", TrimLines(readme));
    }

    [SkippableFact]
    public void A_terminal_sees_a_progress_bar_and_a_pipe_only_the_lines()
    {
        Skip.IfNot(File.Exists("/usr/bin/script"), "script (util-linux) is not installed");
        string[] files = [.. Enumerable.Range(0, 20).Select(i => "content/StageAssets/Level4/Stage" + i + ".json")];

        var piped = StageToolProcess.Run(Root, ["solve", .. files]);
        Assert.Equal(0, piped.ExitCode);
        Assert.Equal(20, piped.Lines.Length);
        // The escape character begins every terminal control sequence, so a pipe must receive
        // none; "/20" would be the bar's counter.
        Assert.DoesNotContain('\u001b', piped.StdOut);
        Assert.DoesNotContain("/20", piped.StdOut);

        string terminal = InPseudoTerminal(["solve", .. files]);
        Assert.Contains('\u001b', terminal);
        // The dot does not match a line break, so the verb and the full count have to stand on one
        // line.
        Assert.Matches(@"solve .*\b20/20\b", terminal);
        // The results are all there above the bar, the same lines as piped.
        string plain = Ansi().Replace(terminal, "").Replace("\r", "");
        // Only the first 60 characters are looked for; a shorter line would make the slice throw.
        foreach (string line in piped.Lines) Assert.Contains(line[..60], plain);
    }

    /// <summary>Runs the tool under `script`, which gives it a pseudo-terminal for stdout and stderr.</summary>
    private static string InPseudoTerminal(string[] args)
    {
        // Quotes for the shell that script starts: a single quote inside closes the string, adds
        // an escaped quote and opens it again, so it's becomes 'it'\''s'.
        string Quote(string s) => "'" + s.Replace("'", "'\\''") + "'";
        string command = string.Join(' ', new[] { StageToolProcess.DotnetHost(), StageToolProcess.ToolDll }.Concat(args).Select(Quote));
        var start = new ProcessStartInfo("/usr/bin/script") { WorkingDirectory = Root, RedirectStandardOutput = true, RedirectStandardInput = true, UseShellExecute = false };
        // With -e, script ends with the exit code of the command, which the check below relies on;
        // /dev/null takes the recording it would otherwise write to a file.
        foreach (string a in new[] { "-q", "-e", "-c", command, "/dev/null" }) start.ArgumentList.Add(a);
        start.Environment["TERM"] = "xterm-256color";
        start.Environment["COLUMNS"] = "120";
        using var process = Process.Start(start)!;
        process.StandardInput.Close();
        // Reading starts before the wait; otherwise a full output pipe could block the process
        // until the timeout.
        var output = process.StandardOutput.ReadToEndAsync();
        Assert.True(process.WaitForExit(120_000), "script did not end");
        Assert.Equal(0, process.ExitCode);
        return output.Result;
    }

    /// <summary>
    /// Makes line ends \n and drops trailing white space per line: "a  \r\nb" becomes "a\nb".
    /// </summary>
    private static string TrimLines(string text) => string.Join('\n', text.ReplaceLineEndings("\n").Split('\n').Select(l => l.TrimEnd()));

    /// <summary>
    /// Matches an escape, a bracket, optional parameters and one closing letter, such as ESC[2K or
    /// ESC[?25l.
    /// </summary>
    [GeneratedRegex(@"\u001b\[[0-9;?]*[A-Za-z]")]
    private static partial Regex Ansi();

    private static string GoldenDir => Path.Combine(Root, "tests", "StageTool.Tests", "Golden");

    /// <summary>
    /// The compiler fills in this source file's path, and two folders up from its own is the root:
    /// /repo/tests/StageTool.Tests gives /repo. The sources must therefore still be where they were
    /// compiled.
    /// </summary>
    private static string RepositoryRoot([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", ".."));
}
