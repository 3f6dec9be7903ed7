/*
 * Finds the built stagetool.dll and a dotnet host once a test needs them, starts the tool with the
 * given arguments and returns its exit code and both output streams. Run is the entry point for
 * the tests. It closes the tool's input, drains both outputs while the tool runs, and kills it
 * after 60 seconds, so a hanging tool becomes a failed test.
 */
using System.Diagnostics;

namespace StageTool.Tests;

/// <summary>Runs the built stagetool as its own process, `dotnet stagetool.dll …`, and collects what it printed.</summary>
internal static class StageToolProcess
{
    public sealed record Outcome(int ExitCode, string StdOut, string StdErr)
    {
        /// <summary>
        /// Empty lines are dropped, so the final newline adds no entry and a blank line would not
        /// be counted.
        /// </summary>
        public string[] Lines => StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>
    /// The search runs on first use and its result is shared by later runs. Lazy also keeps the
    /// exception, so if the tool is missing, each later use fails with the same message without
    /// searching again.
    /// </summary>
    private static readonly Lazy<string> ToolPath = new(FindTool);

    public static string ToolDll => ToolPath.Value;

    public static Outcome Run(string workingDirectory, params string[] args)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ToolPath.Value);
        // ArgumentList passes each argument whole and does the quoting, so names with spaces or a
        // leading dash arrive unchanged.
        foreach (string arg in args) start.ArgumentList.Add(arg);

        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start " + start.FileName);
        // The tool sees end of input at once and cannot wait for someone to type.
        process.StandardInput.Close();
        // Both reads must start before the wait. A pipe holds a limited amount, and a tool that
        // filled one nobody was reading would block and never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("stagetool " + string.Join(' ', args) + " did not end within 60 s");
        }
        // The process may have exited before its last output was read; Result waits for both reads
        // to reach the end of their streams.
        return new Outcome(process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>The dotnet host running this test, so the tool runs on the same runtime.</summary>
    internal static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? main = Environment.ProcessPath;
        // ProcessPath is the dotnet host only when the tests were started through it. Under a test
        // host with an executable of its own the name differs, and the dotnet found on the PATH is
        // used.
        if (main != null && Path.GetFileNameWithoutExtension(main) == "dotnet") return main;
        return "dotnet";
    }

    /// <summary>
    /// stagetool.dll next to this test assembly (the project reference copies it), else the tool's own
    /// output folder: in an --artifacts-path layout (…/bin/stagetool/&lt;config&gt;/) or in the project's bin folder.
    /// </summary>
    private static string FindTool()
    {
        // A dll without its runtimeconfig.json cannot be started with dotnet, so a lone copy does
        // not count as found.
        static bool Runnable(string dll) => File.Exists(dll) && File.Exists(Path.ChangeExtension(dll, ".runtimeconfig.json"));

        string beside = Path.Combine(AppContext.BaseDirectory, "stagetool.dll");
        if (Runnable(beside)) return beside;

        // Climbs from the test output folder to the root. From …/bin/StageTool.Tests/debug the
        // parent bin offers bin/stagetool, and higher up the repository root offers
        // tools/stagetool/bin.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            foreach (string root in new[] { Path.Combine(dir.FullName, "stagetool"), Path.Combine(dir.FullName, "tools", "stagetool", "bin") })
            {
                if (!Directory.Exists(root)) continue;
                // Several configurations may have been built, so the most recently written dll
                // wins.
                var found = Directory.EnumerateFiles(root, "stagetool.dll", SearchOption.AllDirectories)
                    .Where(Runnable)
                    .OrderByDescending(File.GetLastWriteTimeUtc)
                    .FirstOrDefault();
                if (found != null) return found;
            }
        }
        throw new FileNotFoundException("stagetool.dll (with its runtimeconfig) was not found beside " + AppContext.BaseDirectory + " nor in a stagetool output folder above it");
    }
}
