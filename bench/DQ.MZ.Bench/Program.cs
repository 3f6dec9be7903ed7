/*
 * Routes the command line either to EndlessTiming's own stopwatch loop or to BenchmarkDotNet's
 * switcher over this assembly.
 */
using System.Globalization;
using BenchmarkDotNet.Running;

namespace DQ.MZ.Bench;

internal static class Program
{
    private static void Main(string[] args)
    {
        // `--endless [SEEDS] [FIRST]`: the endless stage timing over seeds; anything else goes to BenchmarkDotNet.
        if (args.Length > 0 && args[0] == "--endless")
        {
            // NumberStyles.None takes digits only, so "-5", "0" or a word falls back to 101 seeds;
            // the first seed below may be 0.
            int seeds = args.Length > 1 && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 101;
            int first = args.Length > 2 && int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out int f) ? f : 1000;
            EndlessTiming.Run(seeds, first);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
