using DQ.MZ.DataModel;
using Nexo;

namespace DQ.MZ.StageEvaluate;

/// <summary>
/// A plate as plain data, for the stage tool, the tests and the benchmarks. Like a plate in play,
/// each of its units holds its own clone of the stage record, so evaluating never touches the stage.
/// </summary>
public sealed class EvaluatedPlate : IEvaluatedPlate
{
    private readonly IEvaluatedUnit[] _units;

    public EvaluatedPlate(PlateInfo plateInfo, PlateTransform plateTransform, PlateState state, bool isMovedFromSpawn)
    {
        var units = new List<IEvaluatedUnit>();
        foreach (var info in plateInfo.UnitInfos ?? [])
        {
            if (info != null) units.Add(new EvaluatedUnit(info.Clone()));
        }
        _units = units.ToArray();
        PlateTransform = plateTransform;
        State = state;
        IsMovedFromSpawn = isMovedFromSpawn;
    }

    /// <summary>A plate fixed on the board by the stage.</summary>
    public static EvaluatedPlate Fixed(in FixedPlateInfo info) => new(info.PlateInfo, info.FixedInfo, PlateState.Fixed, false);

    /// <summary>A pallet plate the player has dropped on the board at <paramref name="transform"/>.</summary>
    public static EvaluatedPlate Placed(in PlateInfo info, PlateTransform transform) => new(info, transform, PlateState.Normal, true);

    /// <summary>A pallet plate still on its slot: it takes no part in a launch.</summary>
    public static EvaluatedPlate OnPallet(in PlateInfo info) =>
        new(info, new PlateTransform(new Vec2i(-1, -1), 0f), PlateState.Normal, false);

    public PlateState State { get; }

    public bool IsFixed() => State is PlateState.Fixed or PlateState.Hint;

    public bool IsMovedFromSpawn { get; }

    public IReadOnlyList<IEvaluatedUnit> Units => _units;

    public PlateTransform PlateTransform { get; }
}
