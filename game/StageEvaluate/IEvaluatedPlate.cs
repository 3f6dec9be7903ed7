using DQ.MZ.DataModel;

namespace DQ.MZ.StageEvaluate;

/// <summary>
/// What <see cref="StageEvaluator.EvaluatePlates"/> reads from a plate. The scene's plate implements it;
/// <see cref="EvaluatedPlate"/> is the plain data form for tools and tests.
/// </summary>
public interface IEvaluatedPlate
{
    /// <summary>State Fixed or Hint.</summary>
    bool IsFixed();

    /// <summary>False while the plate is the pallet's source copy; true once dropped on the board.</summary>
    bool IsMovedFromSpawn { get; }

    /// <summary>The plate's units in their order on the plate.</summary>
    IReadOnlyList<IEvaluatedUnit> Units { get; }

    /// <summary>The plate's board cell and turn in degrees.</summary>
    PlateTransform PlateTransform { get; }
}
