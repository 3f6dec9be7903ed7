using System.Text;

namespace DQ.MZ.StageEvaluate;

/// <summary>The outcome of one evaluation: every ball's result, in ball order, and the two verdicts.</summary>
public sealed class StageSimpleResult
{
    /// <summary>Every ball ended in a goal.</summary>
    public bool CanClear { get; set; }

    /// <summary>Every ball ended in a goal, all after the same number of steps.</summary>
    public bool IsSameMoveDistance { get; set; }

    /// <summary>One per ball, in the ball order of the simulation; owned by this result.</summary>
    public List<LightBallResult> LightBallResults { get; set; }

    public StageSimpleResult(List<LightBallResult> lightBallResults, bool canClear, bool isSameMoveDistance)
    {
        LightBallResults = lightBallResults;
        CanClear = canClear;
        IsSameMoveDistance = isSameMoveDistance;
    }

    /// <summary>The debug text for the log view; the colour tags are its rich-text markup.</summary>
    public override string ToString()
    {
        var sb = new StringBuilder();
        sb.Append("<color=#ff0000>========== StageSimpleResult ==========</color>\n");
        sb.Append("can clear ? : ").Append(CanClear ? "True" : "False").Append('\n');
        sb.Append("same move distance ? : ").Append(IsSameMoveDistance ? "True" : "False").Append('\n');
        sb.Append("<color=#ff0000>LightBall Result</color>\n");
        foreach (var result in LightBallResults ?? []) result.AppendTo(sb);
        sb.Append('\n');
        return sb.ToString();
    }
}
