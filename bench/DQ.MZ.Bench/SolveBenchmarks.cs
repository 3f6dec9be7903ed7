using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using DQ.MZ.DataModel;
using DQ.MZ.StageTool.Generator;
using DQ.MZ.StageTool.Solver;

namespace DQ.MZ.Bench;

/// <summary>
/// stagetool solve on packaged Master stages: the full search to the answer's length, with the settings
/// verify-content measures effort by.
/// </summary>
[MemoryDiagnoser]
public class SolveBenchmarks
{
    private StageInfo _stage;

    /// <summary>Stage 98 is the last ordinary stage of the last group; 50 sits in the middle of the level.</summary>
    [Params(50, 98)]
    public int Stage { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        string file = Path.Combine(Root(), "content", "StageAssets", "Level5", "Stage" + Stage + ".json");
        if (!StageFile.TryParseStage(File.ReadAllText(file), out _stage, out string error)) throw new InvalidOperationException(file + ": " + error);
        var check = StageSolver.Solve(_stage, StageGenerator.EffortOptions);
        if (!check.Complete || check.Solutions != 1) throw new InvalidOperationException(file + " is not the unique-solution stage this benchmark expects");
    }

    [Benchmark(Description = "solve a Master stage")]
    public long Solve() => StageSolver.Solve(_stage, StageGenerator.EffortOptions).Nodes;

    private static string Root([CallerFilePath] string here = "") => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", ".."));
}
