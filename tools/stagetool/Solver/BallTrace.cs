using DQ.MZ.StageEvaluate;
using Nexo;

namespace DQ.MZ.StageTool.Solver;

/// <summary>
/// Every cell a simulated ball landed on, rebuilt from its turning points: between two of them the ball
/// runs straight, one cell per pass. Ball i of n makes its k-th step in pass k, so (k × n + i) orders all
/// landings of all balls the way the simulation made them.
/// </summary>
public static class BallTrace
{
    /// <summary>
    /// Calls <paramref name="visit"/> with (cell, step k from 1) for every step of the ball, in order.
    /// Returns false when the turning points do not form straight runs (a ball stopped by the pass guard).
    /// </summary>
    public static bool Walk(LightBallResult result, Action<Vec2i, int> visit)
    {
        var moves = result.MoveInfos;
        if (moves.Count == 0) return true;
        int k = 0;
        var pos = moves[0].UnitInfoSpacePosition;
        for (int j = 0; j + 1 < moves.Count; j++)
        {
            var step = moves[j].Progress;
            var next = moves[j + 1].UnitInfoSpacePosition;
            int run = RunLength(pos, next, step);
            if (run <= 0) return false;
            for (int s = 0; s < run; s++)
            {
                pos += step;
                k++;
                visit(pos, k);
            }
        }
        return k == result.TotalMoveDistance;
    }

    /// <summary>The whole path as a list of cells, the launch cell first.</summary>
    public static List<Vec2i> Cells(LightBallResult result)
    {
        var cells = new List<Vec2i>(result.TotalMoveDistance + 1);
        if (result.MoveInfos.Count > 0) cells.Add(result.MoveInfos[0].UnitInfoSpacePosition);
        Walk(result, (p, _) => cells.Add(p));
        return cells;
    }

    private static int RunLength(Vec2i from, Vec2i to, Vec2i step)
    {
        int dx = to.x - from.x;
        int dy = to.y - from.y;
        if (step.x == 0 && step.y == 0) return -1;
        int n = step.x != 0 ? dx / step.x : dy / step.y;
        if (n <= 0 || dx != step.x * n || dy != step.y * n) return -1;
        return n;
    }
}
