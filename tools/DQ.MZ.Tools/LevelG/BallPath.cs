using DQ.MZ.StageEvaluate;
using Nexo;

namespace DQ.MZ.LevelG;

/// <summary>Where a traced ball is along its turning points, in unit cells of the board.</summary>
public static class BallPath
{
    /// <summary>The length of a path in unit steps (a diagonal step counts one).</summary>
    public static float Length(LightBallResult path)
    {
        List<LightBallMoveInfo> moves = path.MoveInfos;
        float length = 0f;
        for (int i = 1; i < moves.Count; i++) length += StepLength(moves[i - 1].UnitInfoSpacePosition, moves[i].UnitInfoSpacePosition);
        return length;
    }

    /// <summary>
    /// The ball's point after <paramref name="cells"/> steps and whether it has arrived. A looping
    /// ball comes back onto its launcher with its launch step, so it goes round again from the start;
    /// it counts as arrived after its first lap.
    /// </summary>
    public static (Vec2 Point, bool Arrived) At(LightBallResult path, float cells)
    {
        List<LightBallMoveInfo> moves = path.MoveInfos;
        if (moves.Count == 0) return (Vec2.Zero, true);
        float length = Length(path);
        bool arrived = cells >= length;
        float left = cells;
        if (path.ResultState == LightBallResultState.Roop && length > 0f) left = cells % length;
        else if (arrived) return (Point(moves[^1].UnitInfoSpacePosition), true);
        for (int i = 1; i < moves.Count; i++)
        {
            Vec2 a = Point(moves[i - 1].UnitInfoSpacePosition), b = Point(moves[i].UnitInfoSpacePosition);
            float step = StepLength(moves[i - 1].UnitInfoSpacePosition, moves[i].UnitInfoSpacePosition);
            if (left <= step && step > 0f) return (a + (b - a) * (left / step), arrived);
            left -= step;
        }
        return (Point(moves[^1].UnitInfoSpacePosition), arrived);
    }

    /// <summary>Whether a point lies on a board of <paramref name="side"/> unit cells (a ball that left it is not drawn).</summary>
    public static bool IsOnBoard(Vec2 p, int side) => p.X > -0.5f && p.Y > -0.5f && p.X < side - 0.5f && p.Y < side - 0.5f;

    private static float StepLength(Vec2i a, Vec2i b) => Math.Max(Math.Abs(b.x - a.x), Math.Abs(b.y - a.y));

    private static Vec2 Point(Vec2i p) => new(p.x, p.y);
}
