using DQ.MZ.DataModel;
using Nexo;

namespace DQ.MZ.StageEvaluate;

/// <summary>
/// The plates of a stage file as the play scene would hold them at a launch, for the stage tool and the
/// content checks: the fixed plates in file order and, when asked, the answer plates placed after them.
/// </summary>
public static class StageBoard
{
    /// <summary>
    /// The fixed plates, then (with <paramref name="withAnswer"/>) pallet plate SourcePlateInfos[AnserIndex]
    /// at each answer's FixedInfo, in answer order, as placed plates. Skipped as the plate holder skips them:
    /// a plate whose cell is not on the board, an answer whose index is outside the pallet. An answer on a
    /// cell that already holds a plate replaces it, as a hint does.
    /// </summary>
    public static List<IEvaluatedPlate> GetPlates(in StageInfo stage, bool withAnswer)
    {
        int side = stage.SeparateNum;
        var plates = new List<IEvaluatedPlate>();
        foreach (var fixedPlate in stage.FixedPlateInfos ?? [])
        {
            if (IsOnBoard(side, fixedPlate.FixedInfo.Position)) plates.Add(EvaluatedPlate.Fixed(fixedPlate));
        }
        if (!withAnswer) return plates;

        var pallet = stage.SourcePlateInfos ?? [];
        foreach (var answer in stage.AnserPlateInfos ?? [])
        {
            if (answer.AnserIndex < 0 || answer.AnserIndex >= pallet.Length) continue;
            var cell = answer.FixedInfo.Position;
            if (!IsOnBoard(side, cell)) continue;
            plates.RemoveAll(p => p.PlateTransform.Position == cell);
            plates.Add(EvaluatedPlate.Placed(pallet[answer.AnserIndex], answer.FixedInfo));
        }
        return plates;
    }

    /// <summary>Evaluates a stage file's board: <see cref="GetPlates"/>, then <see cref="StageEvaluator.EvaluatePlates"/>.</summary>
    public static StageSimpleResult? Evaluate(in StageInfo stage, bool withAnswer) =>
        StageEvaluator.EvaluatePlates(GetPlates(stage, withAnswer), stage.SeparateNum, stage.PlateSeparateNum);

    private static bool IsOnBoard(int side, Vec2i cell) => cell.x >= 0 && cell.y >= 0 && cell.x < side && cell.y < side;
}
