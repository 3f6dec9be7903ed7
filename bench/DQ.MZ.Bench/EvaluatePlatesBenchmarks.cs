using BenchmarkDotNet.Attributes;
using DQ.MZ.StageEvaluate;

namespace DQ.MZ.Bench;

/// <summary>
/// One whole launch: <see cref="StageEvaluator.EvaluatePlates"/> from the plate list to the verdicts.
/// The simulation allocates only for the clones in the space, one record per ball and the turning points.
/// </summary>
[MemoryDiagnoser]
public class EvaluatePlatesBenchmarks
{
    private List<IEvaluatedPlate> _rings = null!;
    private List<IEvaluatedPlate> _tutorial = null!;

    [GlobalSetup]
    public void Setup()
    {
        _rings = BenchStages.Rings25(out int expectedSteps);
        _tutorial = BenchStages.Tutorial3x3();

        // Make sure the boards do what the benchmark says they do.
        var rings = StageEvaluator.EvaluatePlates(_rings, 5, 5)!;
        int steps = rings.LightBallResults.Sum(r => r.TotalMoveDistance);
        bool ringsAsBuilt = rings.LightBallResults.Count == 8 && steps == expectedSteps &&
                            rings.LightBallResults.Select((r, k) => r.ResultState == (k % 2 == 0 ? LightBallResultState.Roop : LightBallResultState.ReachGoal)).All(ok => ok);
        if (!ringsAsBuilt) throw new InvalidOperationException("the ring board does not play as built:\n" + rings);
        var tutorial = StageEvaluator.EvaluatePlates(_tutorial, 3, 3)!;
        if (!tutorial.CanClear || tutorial.LightBallResults.Count != 1) throw new InvalidOperationException("the tutorial board does not clear:\n" + tutorial);
    }

    [Benchmark(Description = "25x25 units, 8 launchers, 544 steps")]
    public StageSimpleResult? Rings25x25() => StageEvaluator.EvaluatePlates(_rings, 5, 5);

    [Benchmark(Description = "3x3 plates tutorial")]
    public StageSimpleResult? Tutorial3x3() => StageEvaluator.EvaluatePlates(_tutorial, 3, 3);
}
