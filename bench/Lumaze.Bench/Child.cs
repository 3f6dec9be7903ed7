/*
 * Runs external processes for the report and condenses repeated timings. Run starts a program,
 * drains its output and times it to its exit; Dotnet is the same for a built DLL, and Median
 * reduces the collected seconds to one figure.
 */
using System.Diagnostics;

namespace Lumaze.Bench;

/// <summary>A process the report starts: its wall time to exit and what it printed.</summary>
internal static class Child
{
    public static (double Seconds, int ExitCode, string Output) Run(string file, IEnumerable<string> args, string? workingDirectory = null, TimeSpan? timeout = null)
    {
        var info = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? Environment.CurrentDirectory,
        };
        foreach (string a in args) info.ArgumentList.Add(a);
        var watch = Stopwatch.StartNew();
        using Process p = Process.Start(info) ?? throw new InvalidOperationException(file + " could not be started");
        // Both streams are read while the child runs; a full pipe would otherwise block it and the
        // wait below would time out.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout ?? TimeSpan.FromMinutes(30)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException(file + " " + string.Join(' ', args) + " did not end in time");
        }
        // Taken before the output is collected, so joining the text is not timed. Errors follow
        // standard output rather than being interleaved with it.
        double seconds = watch.Elapsed.TotalSeconds;
        return (seconds, p.ExitCode, output.Result + errors.Result);
    }

    /// <summary>`dotnet DLL args…`, timed.</summary>
    public static (double Seconds, int ExitCode, string Output) Dotnet(string dll, params string[] args) => Run("dotnet", [dll, .. args]);

    public static double Median(List<double> values)
    {
        // Sorts a copy, leaving the caller's run order alone. For 4, 1, 3, 2 the middle pair gives
        // 2.5; an empty list gives NaN.
        var sorted = values.Order().ToList();
        if (sorted.Count == 0) return double.NaN;
        int mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }
}
