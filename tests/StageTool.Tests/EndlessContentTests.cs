using System.Collections.Concurrent;
using DQ.MZ.DataModel;
using DQ.MZ.Endless;
using DQ.MZ.StageTool;
using DQ.MZ.StageTool.Content;

namespace StageTool.Tests;

/// <summary>
/// Endless stages are held to what verify-content asks of every shipped stage file: each one is written
/// as a stage file and checked by the same per-stage checks (content checks, then a full solver run).
/// </summary>
public class EndlessContentTests
{
    public static TheoryData<int> Bands() => new() { 0, 1, 2, 3, 4, 5 };

    [Theory]
    [MemberData(nameof(Bands))]
    public void Two_hundred_endless_stages_of_the_band_pass_the_packaged_content_checks(int band)
    {
        using var t = new TempStages();
        var problems = new ConcurrentBag<string>();
        var codes = new ConcurrentDictionary<string, int>();
        Parallel.For(0, 200, i =>
        {
            int seed = 7919 * i + band;
            var made = EndlessSource.Generate(band, seed);
            if (made == null)
            {
                problems.Add("seed " + seed + ": no stage");
                return;
            }
            string file = Path.Combine(t.Dir, "band" + band + "-seed" + seed + ".json");
            File.WriteAllText(file, StageFile.WriteStage(made.Stage));
            // Index 50: an ordinary stage, so the tutorial checks of the first two stages do not apply.
            var report = new StageReport(file, band, 50);
            VerifyContentCommand.CheckOne(report);
            foreach (string p in report.Problems) problems.Add("seed " + seed + ": " + p);
            if (!report.Read) problems.Add("seed " + seed + ": the written file does not read back");
            var decoded = StageCode.Decode(made.Code);
            if (decoded.Stage is not { } back || StageFile.WriteStage(back) != StageFile.WriteStage(made.Stage)) problems.Add("seed " + seed + ": the share code does not give the stage back");
            codes.TryAdd(made.Code, seed);
        });
        Assert.Empty(problems);
        // Seeds make different stages: a handful of repeats among 200 would be chance, many would be a fault.
        Assert.True(codes.Count >= 190, codes.Count + " distinct stages of 200");
    }
}
