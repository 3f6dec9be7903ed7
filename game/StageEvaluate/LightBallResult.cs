using System.Globalization;
using System.Text;
using DQ.MZ.DataModel;
using Nexo;

namespace DQ.MZ.StageEvaluate;

/// <summary>
/// What the simulation reports for one ball: which launcher fired it, how far it went, how it ended
/// and its turning points. A launcher in play finds its own result by its plate's cell and its unit cell.
/// </summary>
public sealed class LightBallResult
{
    /// <summary>The transform of the plate whose launcher fired the ball.</summary>
    public PlateTransform OriginPlateTransform { get; private set; }

    /// <summary>The launcher's unit cell within that plate, unturned.</summary>
    public Vec2i OriginUnitPosition { get; private set; }

    /// <summary>Steps the ball made, the last one included.</summary>
    public int TotalMoveDistance { get; private set; }

    public LightBallResultState ResultState { get; private set; }

    /// <summary>The path: launch point, every turning point in order, end point.</summary>
    public List<LightBallMoveInfo> MoveInfos { get; }

    public LightBallResult() => MoveInfos = new List<LightBallMoveInfo>(8);

    /// <summary>A finished result, copied out of a simulation's workspace.</summary>
    internal LightBallResult(PlateTransform plateTransform, Vec2i unitPos, int distance, LightBallResultState state, ReadOnlySpan<LightBallMoveInfo> moves)
    {
        OriginPlateTransform = plateTransform;
        OriginUnitPosition = unitPos;
        TotalMoveDistance = distance;
        ResultState = state;
        MoveInfos = new List<LightBallMoveInfo>(moves.Length);
        MoveInfos.AddRange(moves);
    }

    public void IncrementTotalDistance() => TotalMoveDistance++;

    public void SetOriginPosition(PlateTransform plateTransform, Vec2i unitPos)
    {
        OriginPlateTransform = plateTransform;
        OriginUnitPosition = unitPos;
    }

    public void SetResultState(LightBallResultState state) => ResultState = state;

    public override string ToString()
    {
        var sb = new StringBuilder();
        AppendTo(sb);
        return sb.ToString();
    }

    internal void AppendTo(StringBuilder sb)
    {
        sb.Append("LightBall Result:\n");
        sb.Append("  Origin Plate Position: ").Append(Vec2iText.Format(OriginPlateTransform.Position)).Append('\n');
        sb.Append("  Origin Unit  Position: ").Append(Vec2iText.Format(OriginUnitPosition)).Append('\n');
        sb.Append("  Result State: ").Append(ResultState.ToString()).Append('\n');
        sb.Append("  Total Distance: ").Append(TotalMoveDistance.ToString(CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("  Move Orbits:\n");
        foreach (var move in MoveInfos) sb.Append("    ").Append(move.ToString()).Append('\n');
        sb.Append('\n');
    }
}
