using System.Globalization;
using Nexo;

namespace Fuzz;

/// <summary>
/// The long run: dotnet run -c Release --project tests/Fuzz -- --minutes N [--seed S] [--out DIR].
/// Runs the same campaign as the test suite for as long as asked and prints the counts per format.
/// With --afl FORMAT it is instead one coverage-guided target for afl-fuzz (see <see cref="AflTarget"/>).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "--afl") return AflTarget.Run(args[1]);
        double minutes = 5;
        int seed = Environment.TickCount;
        string output = Path.Combine(Path.GetTempPath(), "lumaze-fuzz-findings");
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--minutes": minutes = double.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--seed": seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--out": output = args[i + 1]; break;
                default:
                    Console.Error.WriteLine("usage: Fuzz [--minutes N] [--seed S] [--out DIR]");
                    return 2;
            }
        }
        // The readers log every fault they meet; millions of lines would only slow the run.
        Log.ConsoleEnabled = false;
        Console.WriteLine("fuzz: seed " + seed + ", " + minutes + " minutes, findings in " + output);
        using var targets = new Targets();
        var campaign = new FuzzCampaign(targets.All, seed, output);
        campaign.Run(long.MaxValue, TimeSpan.FromMinutes(minutes), Console.WriteLine);
        foreach (FormatCounts counts in campaign.Counts)
        {
            Console.WriteLine(counts);
            foreach (string finding in counts.Findings) Console.WriteLine("    " + finding);
        }
        Console.WriteLine("peak working set " + (campaign.PeakWorkingSetBytes / (1024 * 1024)) + " MB");
        bool clean = campaign.Counts.All(c => c.Crashes == 0 && c.Hangs == 0 && c.Lost == 0);
        Console.WriteLine(clean ? "fuzz: no crash, no hang, nothing lost" : "fuzz: findings above");
        return clean ? 0 : 1;
    }
}
