using DQ.MZ.DataModel;

namespace DQ.MZ.StageEvaluate;

/// <summary>A plate unit as plain data: nothing but its own record.</summary>
public sealed class EvaluatedUnit : IEvaluatedUnit
{
    public EvaluatedUnit(UnitInfo selfUnitInfo) => SelfUnitInfo = selfUnitInfo;

    public UnitInfo SelfUnitInfo { get; }
}
