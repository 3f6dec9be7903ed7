using BenchmarkDotNet.Attributes;
using DQ.MZ.DataModel;
using DQ.MZ.StageEvaluate;

namespace DQ.MZ.Bench;

/// <summary>
/// One whole launch, from the plate list to the verdicts: the game's <see cref="StageEvaluator.EvaluatePlates"/>
/// against <see cref="PlainSimulation"/>, the same rules written the plain way (the baseline of the ratio).
/// The game's stepping allocates nothing but the results.
/// </summary>
[MediumRunJob]
[MemoryDiagnoser]
public class EvaluatePlatesBenchmarks
{
    public const string Rings = "25x25 rings, 8 balls, 536 steps";
    public const string Master = "Master stage 71 with its answer";
    public const string Tutorial = "3x3 tutorial";

    private List<IEvaluatedPlate> _plates = null!;
    private int _view;
    private int _plate;
    private UnitInfo?[,]? _space;

    [Params(Rings, Master, Tutorial)]
    public string Board { get; set; } = Rings;

    [GlobalSetup]
    public void Setup()
    {
        (_plates, _view, _plate) = BenchStages.Board(Board);
        var game = StageEvaluator.EvaluatePlates(_plates, _view, _plate)!;
        var plain = PlainSimulation.Evaluate(_plates, _view, _plate)!;
        if (StageResultJson.ToJson(game) != StageResultJson.ToJson(plain) || StageResultJson.ToJson(game) != StageResultJson.ToJson(RecordByRecord()))
            throw new InvalidOperationException(Board + ": the plain simulation disagrees with the game's:\n" + game + "\n" + plain);
    }

    [Benchmark(Baseline = true, Description = "plain")]
    public StageSimpleResult? Plain() => PlainSimulation.Evaluate(_plates, _view, _plate);

    /// <summary>The game's own operations on a space of unit records, one call per plate and per step: how EvaluatePlates worked before.</summary>
    [Benchmark(Description = "record by record")]
    public StageSimpleResult RecordByRecord()
    {
        var space = _space ??= new UnitInfo?[StageEvaluator.MAX_SIDE_SIZE, StageEvaluator.MAX_SIDE_SIZE];
        Array.Clear(space);
        int side = _view * _plate;
        var sets = new List<SimulateLaunchSet>();
        foreach (var plate in _plates)
        {
            if (!plate.IsFixed() && !plate.IsMovedFromSpawn) continue;
            var infos = StageEvaluator.GetUnitInfosFromPlateUnits(plate.Units);
            StageEvaluator.SetUnitInfo(space, side, _plate, infos, plate.PlateTransform);
            StageEvaluator.SimulateLaunchPrepareData(space, _plate, sets, infos, plate.PlateTransform);
        }
        StageEvaluator.SimulateLaunch(space, side, sets);
        return StageEvaluator.EvaluateSimpleStageResult(sets);
    }

    [Benchmark(Description = "EvaluatePlates")]
    public StageSimpleResult? Game() => StageEvaluator.EvaluatePlates(_plates, _view, _plate);
}
