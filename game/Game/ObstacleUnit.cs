using DQ.MZ.Common;

namespace DQ.MZ.Game;

/// <summary>A wall that destroys balls of another colour.</summary>
public sealed class ObstacleUnit : PlateUnit
{
    public override void InitGoalEffect() => _goalEffect = CreateEffect(PXTemplateManagerKeyWord.ObstacleEffect);
}
