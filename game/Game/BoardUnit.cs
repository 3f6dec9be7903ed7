using DQ.MZ.Common;
using DQ.MZ.DataModel;
using Nexo;

namespace DQ.MZ.Game;

/// <summary>A reflecting board. The fold board is the reflection board laid across its heading.</summary>
public sealed class BoardUnit : PlateUnit
{
    public override void InitUnit(Plate belongPlate, UnitInfo unitInfo)
    {
        if (unitInfo.BoardType == BoardType.Fond) Transform.Rotation = EulerMath.FromZ(90f) * Transform.Rotation;
        base.InitUnit(belongPlate, unitInfo);
    }

    public override void InitGoalEffect() => _goalEffect = CreateEffect(PXTemplateManagerKeyWord.BoardEffect);
}
