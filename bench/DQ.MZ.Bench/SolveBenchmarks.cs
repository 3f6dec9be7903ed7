using BenchmarkDotNet.Attributes;
using DQ.MZ.DataModel;
using DQ.MZ.StageGenerate;
using DQ.MZ.StageSolve;

namespace DQ.MZ.Bench;

/// <summary>
/// stagetool solve on packaged Master stages in a warm process: the full search to the answer's length,
/// with the settings verify-content measures effort by. The first solve of a fresh process is timed by the
/// report (see <see cref="Report"/>).
/// </summary>
[MediumRunJob]
[MemoryDiagnoser]
public class SolveBenchmarks
{
    private StageInfo _stage;

    /// <summary>71 needs the most search of the level; 98 is the last ordinary stage of the last group; 50 sits in the middle.</summary>
    [Params(50, 71, 98)]
    public int Stage { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _stage = BenchStages.MasterStage(Stage);
        var check = StageSolver.Solve(_stage, StageGenerator.EffortOptions);
        if (!check.Complete || check.Solutions != 1) throw new InvalidOperationException("Master stage " + Stage + " is not the unique-solution stage this benchmark expects");
    }

    [Benchmark(Description = "solve a Master stage")]
    public long Solve() => StageSolver.Solve(_stage, StageGenerator.EffortOptions).Nodes;
}
