using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using DQ.MZ.DataModel;
using DQ.MZ.StageGenerate;
using DQ.MZ.StageSolve;

namespace Lumaze.Bench;

/// <summary>
/// The performance report in one run, each figure beside its yardstick from the same run:
/// 1. the sandbox frame against a bare raylib frame and the empty frame (p50, p95, ratio, bytes allocated per frame), from
///    Nexo.Raylib.Bench under Xvfb;
/// 2. the simulation against a plain implementation and the solver in a warm process, with
///    BenchmarkDotNet's medium job (DQ.MZ.Bench);
/// 3. stagetool solve of every Master stage, the first solve of a fresh process against a warm one,
///    and the hardest of them in fresh processes of the Release build and of the published build;
/// 4. the time to the first drawn frame (`--screenshot F --frames 1` plus the extra arguments given)
///    of the game's first screen and of the showcase, in the Release build and in the published build,
///    against a dotnet hello-world, with the game's own --trace-start milestones.
/// Build in Release first: dotnet build -c Release bench/Lumaze.Bench.
/// Usage: Lumaze.Bench [--only frames,sim,solve,start] [--frames N] [--runs N] [-- extra game arguments]
/// </summary>
internal static class Program
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    private static int Main(string[] args)
    {
        var only = new HashSet<string>(["frames", "sim", "solve", "start"]);
        int frames = 1200;
        int runs = 7;
        var gameArgs = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--") { gameArgs.AddRange(args[(i + 1)..]); break; }
            if (args[i] == "--only" && i + 1 < args.Length) only = [.. args[++i].Split(',')];
            else if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], Inv);
            else if (args[i] == "--runs" && i + 1 < args.Length) runs = int.Parse(args[++i], Inv);
        }
        Console.WriteLine("Lumaze performance report, " + DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm", Inv) + " UTC, " +
                          Environment.ProcessorCount + " processors, load average " + LoadAverage() + ". The machine may be shared: rerun when figures look off.");
        if (only.Contains("frames")) Frames(frames);
        if (only.Contains("sim")) Simulation();
        if (only.Contains("solve")) Solves(runs);
        if (only.Contains("start")) Startup(runs, gameArgs);
        return 0;
    }

    private static void Section(string title)
    {
        Console.WriteLine();
        Console.WriteLine("## " + title);
    }

    private static void Frames(int frames)
    {
        Section("Frames: the sandbox (5 x 5 plates, 8 balls in flight, trails, bloom) against a bare raylib frame and the empty frame");
        var (_, code, output) = Child.Dotnet(Built("Nexo.Raylib.Bench"), "--sandbox", "--frames", frames.ToString(Inv));
        foreach (string line in Lines(output).Where(l => !l.Contains("[Info]", StringComparison.Ordinal))) Console.WriteLine(line);
        if (code != 0) Console.WriteLine("(the frame benchmark ended with " + code + ")");
    }

    private static void Simulation()
    {
        Section("Simulation against a plain implementation, and the solver in a warm process (BenchmarkDotNet, medium job)");
        var (_, code, output) = Child.Dotnet(Built("DQ.MZ.Bench"), "--filter", "*EvaluatePlatesBenchmarks*", "*SolveBenchmarks*", "--join");
        bool table = false;
        foreach (string line in Lines(output))
        {
            if (line.StartsWith("| Method", StringComparison.Ordinal) || line.StartsWith("| Type", StringComparison.Ordinal)) table = true;
            if (table && line.StartsWith('|')) Console.WriteLine(line);
            else if (table && line.Length == 0) table = false;
        }
        if (code != 0) Console.WriteLine("(BenchmarkDotNet ended with " + code + ")\n" + output[^Math.Min(output.Length, 2000)..]);
    }

    private static void Solves(int runs)
    {
        Section("stagetool solve of every Master stage: a fresh process (wall, start included) against a warm one (the solve alone)");
        string tool = Built("stagetool", Path.Combine(Root(), "tools", "stagetool"));
        var trivial = new List<double>();
        for (int r = 0; r < runs; r++) trivial.Add(Child.Dotnet(tool, "solve", Stage(0, 0)).Seconds);
        Console.WriteLine(string.Create(Inv, $"yardstick: a fresh stagetool solving a Easy stage (nothing to search): {Child.Median(trivial):0.000} s"));
        Console.WriteLine("| Stage | nodes | fresh process, s | warm, s |");
        Console.WriteLine("|------:|------:|-----------------:|--------:|");
        double coldWorst = 0, warmWorst = 0, hardestWarm = 0;
        int hardestIndex = 0;
        long hardestNodes = -1;
        for (int index = 0; index < 100; index++)
        {
            string file = Stage(5, index);
            if (!File.Exists(file)) continue;
            double cold = Child.Dotnet(tool, "solve", file).Seconds;
            StageFile.TryParseStage(File.ReadAllText(file), out var stage, out _);
            long nodes = StageSolver.Solve(stage, StageGenerator.EffortOptions).Nodes;
            var warm = new List<double>();
            for (int r = 0; r < 3; r++)
            {
                long t0 = Stopwatch.GetTimestamp();
                StageSolver.Solve(stage, new SolverOptions());
                warm.Add(Stopwatch.GetElapsedTime(t0).TotalSeconds);
            }
            double w = Child.Median(warm);
            coldWorst = Math.Max(coldWorst, cold);
            if (nodes > hardestNodes) (hardestIndex, hardestNodes, hardestWarm) = (index, nodes, w);
            warmWorst = Math.Max(warmWorst, w);
            Console.WriteLine(string.Create(Inv, $"| {index} | {nodes} | {cold:0.000} | {w:0.000} |"));
        }
        Console.WriteLine(string.Create(Inv, $"slowest: fresh process {coldWorst:0.000} s, warm {warmWorst:0.000} s"));

        // The stage with the most boards to search, again and again in fresh processes of both builds.
        string hardest = Stage(5, hardestIndex);
        string? published = Publish(Path.Combine("tools", "stagetool"), "stagetool", "--no-self-contained");
        var fresh = new List<double>();
        var freshPublished = new List<double>();
        for (int r = 0; r < runs; r++)
        {
            fresh.Add(Solved(Child.Dotnet(tool, "solve", hardest)));
            if (published != null) freshPublished.Add(Solved(Child.Run(published, ["solve", hardest])));
        }
        Console.WriteLine();
        Console.WriteLine(string.Create(Inv, $"hardest Master stage, {hardestIndex} ({hardestNodes} boards), median of {runs} fresh processes:"));
        Console.WriteLine("| Build | fresh process, s | warm, s |");
        Console.WriteLine("|---|---:|---:|");
        Console.WriteLine(string.Create(Inv, $"| dotnet stagetool.dll (Release build) | {Child.Median(fresh):0.000} | {hardestWarm:0.000} |"));
        if (published != null) Console.WriteLine(string.Create(Inv, $"| published stagetool (ReadyToRun) | {Child.Median(freshPublished):0.000} | {hardestWarm:0.000} |"));
    }

    private static void Startup(int runs, List<string> gameArgs)
    {
        Section("Start-up: the first drawn frame (--screenshot F --frames 1, to the process's exit) against a dotnet hello-world");
        string hello = Built("HelloWorld");
        string game = Built("lumaze", Path.Combine(Root(), "app"));
        string? published = Publish("app", "lumaze", "--self-contained");
        string shot = Path.Combine(Path.GetTempPath(), "lumaze-bench-first-frame-" + Environment.ProcessId + ".png");
        Process? xvfb = Display.EnsureDisplay();
        try
        {
            string[] frame = ["--screenshot", shot, "--frames", "1"];
            var starts = new List<(string Name, string File, string[] Args)>
            {
                ("dotnet lumaze.dll (Release build), the game's first screen", "dotnet", [game, .. frame, .. gameArgs]),
                ("dotnet lumaze.dll (Release build) --showcase", "dotnet", [game, "--showcase", .. frame, .. gameArgs]),
            };
            if (published != null)
            {
                starts.Add(("published build (packaging), the game's first screen", published, [.. frame, .. gameArgs]));
                starts.Add(("published build (packaging) --showcase", published, ["--showcase", .. frame, .. gameArgs]));
            }
            // The first runs fill the disk cache, the clip cache and the data folder.
            foreach (var s in starts) Child.Run(s.File, s.Args);
            var helloTimes = new List<double>();
            var times = starts.Select(_ => new List<double>()).ToList();
            for (int r = 0; r < runs; r++)
            {
                helloTimes.Add(Child.Dotnet(hello).Seconds);
                for (int i = 0; i < starts.Count; i++)
                {
                    var (seconds, code, output) = Child.Run(starts[i].File, starts[i].Args);
                    if (code != 0 || !File.Exists(shot)) Console.WriteLine("(" + starts[i].Name + " ended with " + code + " and no screenshot)\n" + output);
                    times[i].Add(seconds);
                    File.Delete(shot);
                }
            }
            double h = Child.Median(helloTimes);
            Console.WriteLine("| Process | median of " + runs + ", s | above hello-world, s | in the process (--trace-start): window open, screens built, first frame shown, ms |");
            Console.WriteLine("|---|---:|---:|---|");
            Console.WriteLine(string.Create(Inv, $"| dotnet hello-world | {h:0.000} | | |"));
            for (int i = 0; i < starts.Count; i++)
            {
                double g = Child.Median(times[i]);
                string milestones = Milestones(starts[i].File, [.. starts[i].Args, "--trace-start"]);
                File.Delete(shot);
                Console.WriteLine(string.Create(Inv, $"| {starts[i].Name} | {g:0.000} | {g - h:0.000} | {milestones} |"));
            }
        }
        finally
        {
            if (xvfb != null && !xvfb.HasExited) xvfb.Kill();
            xvfb?.Dispose();
        }
    }

    // A solve's wall time; a run that did not solve says why instead of passing for a quick one.
    private static double Solved((double Seconds, int ExitCode, string Output) run)
    {
        if (run.ExitCode == 0 && run.Output.Contains("\"clearable\":true", StringComparison.Ordinal)) return run.Seconds;
        Console.WriteLine("(a solve ended with " + run.ExitCode + ")\n" + run.Output[^Math.Min(run.Output.Length, 2000)..]);
        return double.NaN;
    }

    // One traced start: the milliseconds of its milestones, as the game logs them.
    private static string Milestones(string file, string[] args)
    {
        var (_, _, output) = Child.Run(file, args);
        var found = new List<string>();
        foreach (string milestone in new[] { "window open", "screens built", "first frame shown" })
        {
            var m = System.Text.RegularExpressions.Regex.Match(output, @"start: (\d+) ms " + milestone + ";");
            found.Add(m.Success ? m.Groups[1].Value : "?");
        }
        return string.Join(", ", found);
    }

    /// <summary>
    /// `dotnet publish -c Release -r linux-x64` of a project of the tree into a folder of this
    /// benchmark; the path of its executable, or null (with the reason printed) when it fails.
    /// </summary>
    private static string? Publish(string project, string executable, string selfContained)
    {
        string folder = Path.Combine(Root(), "bench", "Lumaze.Bench", "bin", "published", executable);
        var (seconds, code, output) = Child.Run("dotnet", ["publish", Path.Combine(Root(), project), "-c", "Release", "-r", "linux-x64", selfContained, "-o", folder], timeout: TimeSpan.FromMinutes(10));
        if (code == 0) return Path.Combine(folder, executable);
        Console.WriteLine(string.Create(Inv, $"(publishing {project} failed after {seconds:0} s, so its published build is not measured)\n") + output[^Math.Min(output.Length, 2000)..]);
        return null;
    }

    private static IEnumerable<string> Lines(string text) => text.Replace("\r", "").Split('\n').Select(l => l.TrimEnd());

    private static string Stage(int level, int index) => Path.Combine(Root(), "content", "StageAssets", "Level" + level, "Stage" + index + ".json");

    /// <summary>The Release build of a project of the tree: bench/NAME by default.</summary>
    private static string Built(string assembly, string? projectFolder = null)
    {
        string folder = projectFolder ?? Path.Combine(Root(), "bench", assembly);
        string dll = Path.Combine(folder, "bin", "Release", "net10.0", assembly + ".dll");
        if (!File.Exists(dll)) throw new FileNotFoundException("Build in Release first (dotnet build -c Release bench/Lumaze.Bench): no " + dll);
        return dll;
    }

    private static string LoadAverage()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    private static string Root([CallerFilePath] string here = "") => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", ".."));
}
