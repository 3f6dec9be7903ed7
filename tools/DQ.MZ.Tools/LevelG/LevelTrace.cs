using DQ.MZ.DataModel;
using DQ.MZ.StageEvaluate;

namespace DQ.MZ.LevelG;

/// <summary>
/// The outcome of tracing the editor's board: every board plate simulated at its saved cell and turn,
/// fixed and answer plates alike, and the verdicts in words.
/// </summary>
public sealed record LevelTrace(StageSimpleResult Result, LevelDocument Document)
{
    public bool IsClear => Result.CanClear;

    public bool IsSameDistance => Result.IsSameMoveDistance;

    public bool HasLoop => Result.LightBallResults.Any(static r => r.ResultState == LightBallResultState.Roop);

    /// <summary>What the status line says, e.g. "CLEAR · same distance" or "NOT CLEAR · loop".</summary>
    public string Words =>
        (IsClear ? "CLEAR" : "NOT CLEAR") + " · " + (IsSameDistance ? "same distance" : "different distances") + (HasLoop ? " · loop" : "") +
        " · " + Result.LightBallResults.Count(static r => r.ResultState == LightBallResultState.ReachGoal) + "/" + Result.LightBallResults.Count + " balls in goals";

    /// <summary>Simulates the document's board; none when the sizes leave the simulation's space.</summary>
    public static LevelTrace? Run(LevelDocument doc)
    {
        var plates = new List<IEvaluatedPlate>(doc.Board.Length);
        foreach (BoardPlate p in doc.Board)
        {
            var transform = new PlateTransform(p.Cell, p.Rotation);
            plates.Add(p.IsFixed
                ? new EvaluatedPlate(p.PlateInfo, transform, PlateState.Fixed, false)
                : EvaluatedPlate.Placed(p.PlateInfo, transform));
        }
        StageSimpleResult? result = StageEvaluator.EvaluatePlates(plates, doc.BoardSize, doc.UnitSize);
        return result == null ? null : new LevelTrace(result, doc);
    }

    /// <summary>The colour of the launcher that fired <paramref name="ball"/> (the simulation never recolours a ball); Almighty when it is not found.</summary>
    public LightAttribute BallColour(LightBallResult ball)
    {
        foreach (BoardPlate p in Document.Board)
        {
            if (p.Cell != ball.OriginPlateTransform.Position) continue;
            foreach (UnitInfo unit in p.PlateInfo.UnitInfos ?? [])
            {
                if (unit.PlateUnitType == PlateUnitType.Launcher && unit.Position == ball.OriginUnitPosition) return unit.Attribute;
            }
        }
        return LightAttribute.Almighty;
    }
}
