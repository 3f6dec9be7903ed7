/*
 * Plays one launch on a plain grid of unit records. Evaluate lays the plates' units into the
 * space, makes one ball per launcher, then steps the unfinished balls in turn until each has a
 * result state. StepOne moves a ball one cell and applies the unit it lands on, and End closes its
 * record. The space does not change once the stepping starts; balls affect each other only through
 * goals already taken.
 */
using DQ.MZ.DataModel;
using DQ.MZ.StageEvaluate;
using Nexo;

namespace DQ.MZ.Bench;

/// <summary>
/// The yardstick for the simulation: the rules of a launch written the plain way, a 2-D array of unit
/// records, one object per ball, a fresh space and list of balls per launch, the heading turned with sine and
/// cosine at every board. Kept here only, to show what the game's stepping gains; its results are checked against
/// the game's at set-up.
/// </summary>
internal static class PlainSimulation
{
    /// <summary>
    /// Both the array's side and the largest board accepted: 5 plates of 5 units fit exactly, while
    /// 6 of 5 (30) make Evaluate return null.
    /// </summary>
    private const int Side = 25;

    private sealed class Ball
    {
        public required UnitInfo Model;
        /// <summary>
        /// The launcher's own record in the space, compared by reference to recognise a return
        /// home; Model is a separate clone, so moving the ball leaves the launcher in place.
        /// </summary>
        public required UnitInfo Origin;
        public Vec2i Step;
        public required LightBallResult Result;
    }

    public static StageSimpleResult? Evaluate(IReadOnlyList<IEvaluatedPlate> plates, int viewSeparate, int plateSeparate)
    {
        int side = viewSeparate * plateSeparate;
        if (viewSeparate <= 0 || plateSeparate <= 0 || side > Side) return null;
        var space = new UnitInfo?[Side, Side];
        var balls = new List<Ball>();
        foreach (var plate in plates)
        {
            if (!plate.IsFixed() && !plate.IsMovedFromSpawn) continue;
            var t = plate.PlateTransform;
            var units = plate.Units.Select(u => u.SelfUnitInfo).Where(u => u != null).ToList();
            foreach (var u in units)
            {
                var c = u.Clone();
                // Degrees to radians after adding the plate's whole-degree turn: 90 + 315 = 405,
                // wrapped to 45, gives about 0.785. The clone keeps the caller's units unturned
                // for the next launch.
                c.Rotation = ((float)(int)t.Rotation + u.Rotation) % 360f * 0.017453292f;
                c.Position = StageEvaluator.GetUnitInfoSpacePosition(plateSeparate, t, u);
                space[c.Position.y, c.Position.x] = c;
            }
            // A second pass, because the ball's origin is read back from the space, which must
            // already hold this plate's units.
            foreach (var u in units.Where(u => u.PlateUnitType == PlateUnitType.Launcher))
            {
                var p = StageEvaluator.GetUnitInfoSpacePosition(plateSeparate, t, u);
                var origin = space[p.y, p.x]!;
                var result = new LightBallResult();
                result.SetOriginPosition(t, u.Position);
                balls.Add(new Ball { Model = origin.Clone(), Origin = origin, Result = result });
            }
        }
        foreach (var b in balls)
        {
            b.Step = StageEvaluator.GetVectorInt(b.Model.Rotation);
            b.Result.MoveInfos.Add(new LightBallMoveInfo(b.Model.Position, b.Step));
        }
        while (AnyMoving(balls))
        {
            // List order matters: a ball that reaches a goal blocks it for balls later in the same
            // pass.
            foreach (var b in balls)
            {
                if (b.Result.ResultState == LightBallResultState.None) StepOne(space, side, b, balls);
            }
        }
        var results = balls.Select(b => b.Result).ToList();
        bool clear = results.All(r => r.ResultState == LightBallResultState.ReachGoal);
        // Equal distances count only on a cleared board. With no balls, both flags come out true
        // and results[0] is never read.
        bool same = clear && results.All(r => r.TotalMoveDistance == results[0].TotalMoveDistance);
        return new StageSimpleResult(results, clear, same);
    }

    private static void StepOne(UnitInfo?[,] space, int side, Ball b, List<Ball> all)
    {
        var r = b.Result;
        var p = b.Model.Position + b.Step;
        b.Model.Position = p;
        // Counted before the bounds check, so the step that leaves the board is part of the
        // distance.
        r.IncrementTotalDistance();
        if (StageEvaluator.IsOutOfField(side, p))
        {
            End(b, p, LightBallResultState.Destroyed);
            return;
        }
        var u = space[p.y, p.x];
        if (u == null) return;
        bool match = LightAttributeRule.IsMatch(b.Model.Attribute, u.Attribute);
        switch (u.PlateUnitType)
        {
            case PlateUnitType.Board when match:
                var v = new Vec2(b.Step.x, b.Step.y);
                Vec2 turned;
                if (u.BoardType == BoardType.AllReclect)
                {
                    turned = -v;
                }
                else
                {
                    var n = StageEvaluator.GetNormalVector(u.Rotation);
                    // Reflects v about the normal: v = (1, 0) and n = (-0.707, 0.707) give a dot
                    // product of 0.707, so n is scaled by 1.414 and the result is (0, 1). Fond
                    // then reverses that to (0, -1).
                    turned = v + n * (2f * Vec2.Dot(-v, n));
                    if (u.BoardType == BoardType.Fond) turned = -turned;
                }
                // Removes the float residue of sine and cosine, so the heading is taken from whole
                // components.
                turned = new Vec2(MathF.Round(turned.X, MidpointRounding.ToEven), MathF.Round(turned.Y, MidpointRounding.ToEven));
                b.Model.Rotation = StageEvaluator.GetRad(turned);
                b.Step = StageEvaluator.GetVectorInt(b.Model.Rotation);
                r.MoveInfos.Add(new LightBallMoveInfo(p, b.Step));
                break;
            case PlateUnitType.Obstacle when !match:
                End(b, p, LightBallResultState.Destroyed);
                break;
            // Only the ball's own launcher, crossed in the direction of launch, closes the loop;
            // otherwise the ball passes over.
            case PlateUnitType.Launcher when ReferenceEquals(u, b.Origin) && b.Step == r.MoveInfos[0].Progress:
                End(b, p, LightBallResultState.Roop);
                break;
            case PlateUnitType.Goal when match:
                bool taken = false;
                foreach (var o in all)
                {
                    if (o != b && o.Result.ResultState == LightBallResultState.ReachGoal && o.Result.MoveInfos[^1].UnitInfoSpacePosition == p) taken = true;
                }
                // Leaves the switch without ending the ball, which rolls on over the occupied goal
                // in the next pass.
                if (taken) break;
                End(b, p, LightBallResultState.ReachGoal);
                break;
        }
    }

    private static bool AnyMoving(List<Ball> balls)
    {
        foreach (var b in balls)
        {
            if (b.Result.ResultState == LightBallResultState.None) return true;
        }
        return false;
    }

    private static void End(Ball b, Vec2i p, LightBallResultState state)
    {
        // The end cell must be the last entry, since the goal check reads MoveInfos[^1] to find
        // where a finished ball lies.
        b.Result.MoveInfos.Add(new LightBallMoveInfo(p, b.Step));
        b.Result.SetResultState(state);
    }
}
