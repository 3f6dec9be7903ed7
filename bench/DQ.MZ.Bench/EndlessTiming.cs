using System.Diagnostics;
using System.Globalization;
using DQ.MZ.Endless;
using DQ.MZ.StageGenerate;

namespace DQ.MZ.Bench;

/// <summary>
/// Wall time of one endless stage (generation and the verification before it is offered) per band, over
/// many seeds: one run takes from milliseconds to seconds and varies a lot from seed to seed, so the
/// figure that matters is the median (and the tail) over seeds, not the mean of a few repeats of one.
/// One stage at a time on one thread, as the game builds them.
/// </summary>
internal static class EndlessTiming
{
    public static void Run(int seeds, int firstSeed)
    {
        var ci = CultureInfo.InvariantCulture;
        // The first build pays for the JIT; it is not counted.
        EndlessSource.Generate(0, firstSeed - 1);
        Console.WriteLine("band     seeds  median s    p90 s    max s  mean tries  verify share");
        for (int band = 0; band < EndlessSource.Bands; band++)
        {
            var times = new List<double>();
            double verify = 0;
            long tries = 0;
            for (int i = 0; i < seeds; i++)
            {
                var clock = Stopwatch.StartNew();
                var made = EndlessSource.Generate(band, firstSeed + i) ?? throw new InvalidOperationException("band " + band + " seed " + (firstSeed + i) + " gave no stage");
                double total = clock.Elapsed.TotalSeconds;
                times.Add(total);
                tries += made.Attempts;
                // The verification alone, run again on the stage it passed.
                var v = Stopwatch.StartNew();
                EndlessSource.Verify(made.Stage, out _);
                verify += v.Elapsed.TotalSeconds;
            }
            times.Sort();
            double Q(double q) => times[Math.Min(times.Count - 1, (int)Math.Floor(q * times.Count))];
            double median = times.Count % 2 == 1 ? times[times.Count / 2] : (times[times.Count / 2 - 1] + times[times.Count / 2]) / 2;
            Console.WriteLine(LevelPlan.LevelNames[band].PadRight(8) + seeds.ToString(ci).PadLeft(6) + median.ToString("F3", ci).PadLeft(10) +
                              Q(0.9).ToString("F3", ci).PadLeft(9) + times[^1].ToString("F3", ci).PadLeft(9) +
                              ((double)tries / seeds).ToString("F1", ci).PadLeft(12) + (verify / times.Sum()).ToString("P0", ci).PadLeft(14));
        }
    }
}
