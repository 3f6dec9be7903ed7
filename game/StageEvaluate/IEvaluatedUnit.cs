using DQ.MZ.DataModel;

namespace DQ.MZ.StageEvaluate;

/// <summary>What the simulation reads from a plate unit: its own record (a plate unit keeps its own clone).</summary>
public interface IEvaluatedUnit
{
    UnitInfo SelfUnitInfo { get; }
}
