using DQ.MZ.DataModel;
using Nexo;

namespace DQ.MZ.StageEvaluate;

/// <summary>
/// The light-ball simulation and its entry point. The plates on the board are copied into one integer
/// grid of units (the unit space), every launcher becomes one ball, and all balls step one cell per pass
/// until each has reached a goal, been destroyed or come back onto its own launcher. The outcome is
/// decided here before anything moves; the balls in play only follow the paths.
/// </summary>
/// <remarks>
/// Directions are 32-bit float arithmetic rounded half to even, exactly as the stage data was made with:
/// a different rounding turns a ball elsewhere. The space is one static, so evaluations must not overlap.
/// <see cref="EvaluatePlates"/> steps the balls in a <see cref="SimulationWorkspace"/> (flat arrays, nothing
/// allocated but the results); the operations on a unit space of records below play by the same rules and
/// are kept for callers that drive the stepping themselves.
/// </remarks>
public static class StageEvaluator
{
    /// <summary>Side of the unit space in unit cells.</summary>
    public static readonly int MAX_SIDE_SIZE = 25;

    private const float DegToRad = 0.017453292f;
    private const float QuarterTurn = 1.5707964f;

    /// <summary>The unit space, addressed [y, x]; allocated at the first evaluation and kept.</summary>
    /// <remarks>
    /// One per thread: the game evaluates on its main thread only, so there it is the one space of the
    /// rules; tests and property checks that evaluate side by side then cannot trample each other's units.
    /// </remarks>
    [ThreadStatic]
    internal static UnitInfo?[,]? ms_UnitInfoSpace;

    /// <summary>The flat arrays the launches of this thread are stepped in, reused from launch to launch.</summary>
    [ThreadStatic]
    private static SimulationWorkspace? _workspace;

    // ---- Entry point and verdicts ----

    /// <summary>
    /// Simulates the plates that are on the board (fixed, or moved from the pallet), in list order.
    /// None for a missing list, a size that is not positive, or a board side above <see cref="MAX_SIDE_SIZE"/> unit cells.
    /// </summary>
    public static StageSimpleResult? EvaluatePlates(IReadOnlyList<IEvaluatedPlate>? plateList, int viewSeparate, int plateSeparate)
    {
        if (ms_UnitInfoSpace == null) AllocateSpace();
        var workspace = _workspace ??= new SimulationWorkspace();
        if (!workspace.Run(plateList, viewSeparate, plateSeparate, ms_UnitInfoSpace)) return null;
        return workspace.ToResult();
    }

    /// <summary>Judges a finished list of balls: cleared when all reached goals, same distance when also all distances agree.</summary>
    public static StageSimpleResult EvaluateSimpleStageResult(List<SimulateLaunchSet> simuSets)
    {
        var results = new List<LightBallResult>(simuSets.Count);
        bool canClear = true;
        bool same = true;
        int first = -1;
        for (int i = 0; i < simuSets.Count; i++)
        {
            var r = simuSets[i].Result;
            results.Add(r);
            bool reached = r.ResultState == LightBallResultState.ReachGoal;
            canClear = canClear && reached;
            same = same && reached && (i == 0 || r.TotalMoveDistance == first);
            if (i == 0) first = r.TotalMoveDistance;
        }
        return new StageSimpleResult(results, canClear, same);
    }

    /// <summary>True when no ball is still moving (also for no balls at all).</summary>
    public static bool IsAllLightBallActionDone(List<SimulateLaunchSet> simuSets)
    {
        for (int i = 0; i < simuSets.Count; i++)
        {
            if (simuSets[i].Result.ResultState == LightBallResultState.None) return false;
        }
        return true;
    }

    // ---- Space management ----

    public static void AllocateSpace() => ms_UnitInfoSpace = new UnitInfo?[MAX_SIDE_SIZE, MAX_SIDE_SIZE];

    /// <summary>Empties every cell of the whole space, releasing the units of the last evaluation.</summary>
    public static void RefreshSpace()
    {
        if (ms_UnitInfoSpace != null) Array.Clear(ms_UnitInfoSpace);
    }

    /// <summary>Empties and drops the space. The game never calls it.</summary>
    public static void ReleaseSpace()
    {
        RefreshSpace();
        ms_UnitInfoSpace = null;
    }

    // ---- Geometry ----

    /// <summary>Counter-clockwise quarter turns of a unit cell about the plate's centre; other turns leave it as it is.</summary>
    public static Vec2i GetRotatedUnitPosition(Vec2i unitPosition, int plateRotation, int plateSeparate)
    {
        int r = (plateRotation + 360) % 360;
        int s = plateSeparate - 1;
        int x = unitPosition.x;
        int y = unitPosition.y;
        return r switch
        {
            90 => new Vec2i(s - y, x),
            180 => new Vec2i(s - x, s - y),
            270 => new Vec2i(y, s - x),
            _ => unitPosition,
        };
    }

    /// <summary>The unit-space cell of a plate's unit (its record holds the cell within the plate).</summary>
    public static Vec2i GetUnitInfoSpacePosition(int plateSeparate, PlateTransform plateTransform, UnitInfo unitInfo)
    {
        int plateRotation = (int)plateTransform.Rotation;
        var rotated = GetRotatedUnitPosition(unitInfo.Position, plateRotation, plateSeparate);
        return new Vec2i(plateTransform.Position.x * plateSeparate + rotated.x, plateTransform.Position.y * plateSeparate + rotated.y);
    }

    public static bool IsOutOfField(int sideSize, Vec2i pos) => IsOutOfField(sideSize, pos.x, pos.y);

    public static bool IsOutOfField(int sideSize, int posX, int posY) => posX < 0 || posY < 0 || posX >= sideSize || posY >= sideSize;

    /// <summary>True when the board square holds a launcher. The game counts launchers on the plates instead.</summary>
    public static bool ExistLauncher(UnitInfo?[,] unitInfoSpace, int sideSize)
    {
        int rows = Math.Min(sideSize, unitInfoSpace.GetLength(0));
        int columns = Math.Min(sideSize, unitInfoSpace.GetLength(1));
        for (int y = 0; y < rows; y++)
        {
            for (int x = 0; x < columns; x++)
            {
                if (unitInfoSpace[y, x]?.PlateUnitType == PlateUnitType.Launcher) return true;
            }
        }
        return false;
    }

    // ---- Directions (32-bit floats, radians counter-clockwise from +x) ----

    public static Vec2 GetVector(float rad) => new(MathF.Cos(rad), MathF.Sin(rad));

    /// <summary>The unit vector a quarter turn counter-clockwise from the heading.</summary>
    public static Vec2 GetNormalVector(float rad) => GetVector(rad + QuarterTurn);

    public static float GetRad(Vec2 v) => MathF.Atan2(v.Y, v.X);

    /// <summary>The step of a heading: both components rounded to the nearest integer, halves to even.</summary>
    public static Vec2i GetVectorInt(float rad) =>
        new((int)MathF.Round(MathF.Cos(rad), MidpointRounding.ToEven), (int)MathF.Round(MathF.Sin(rad), MidpointRounding.ToEven));

    // ---- Filling and stepping ----

    /// <summary>Each plate unit's own record, in the plate's unit order (not copies).</summary>
    public static UnitInfo[] GetUnitInfosFromPlateUnits(IReadOnlyList<IEvaluatedUnit>? plateUnits)
    {
        if (plateUnits == null || plateUnits.Count == 0) return [];
        int count = 0;
        for (int i = 0; i < plateUnits.Count; i++)
        {
            if (plateUnits[i]?.SelfUnitInfo != null) count++;
        }
        var infos = new UnitInfo[count];
        int n = 0;
        for (int i = 0; i < plateUnits.Count; i++)
        {
            var info = plateUnits[i]?.SelfUnitInfo;
            if (info != null) infos[n++] = info;
        }
        return infos;
    }

    /// <summary>
    /// Places clones of one plate's units into the space: unit-space cell, heading turned with the plate and
    /// in radians. A unit already in a cell is replaced. A cell outside the 25 × 25 space is not stored
    /// (stage files never hold one; the board square is all the stepping reads).
    /// </summary>
    public static void SetUnitInfo(UnitInfo?[,] unitInfoSpace, int sideSize, int plateSeparate, UnitInfo[] unitInfos, PlateTransform plateTransform)
    {
        int plateRotation = (int)plateTransform.Rotation;
        foreach (var u in unitInfos)
        {
            var c = u.Clone();
            c.Rotation = ((float)plateRotation + u.Rotation) % 360f * DegToRad;
            c.Position = GetUnitInfoSpacePosition(plateSeparate, plateTransform, u);
            if (IsInSpace(unitInfoSpace, c.Position)) unitInfoSpace[c.Position.y, c.Position.x] = c;
        }
    }

    /// <summary>
    /// Appends one ball per launcher of one plate, in the plate's unit order. Runs right after
    /// <see cref="SetUnitInfo"/> for the same plate, so the space holds this plate's clones.
    /// A launcher whose cell lies outside the space has no unit there and fires no ball.
    /// </summary>
    public static void SimulateLaunchPrepareData(UnitInfo?[,] unitInfoSpace, int plateSeparate, List<SimulateLaunchSet> simuSets, UnitInfo[] unitInfos, PlateTransform plateTransform)
    {
        foreach (var u in unitInfos)
        {
            if (u.PlateUnitType != PlateUnitType.Launcher) continue;
            var p = GetUnitInfoSpacePosition(plateSeparate, plateTransform, u);
            if (!IsInSpace(unitInfoSpace, p)) continue;
            var origin = unitInfoSpace[p.y, p.x];
            if (origin == null) continue;
            var result = new LightBallResult();
            result.SetOriginPosition(plateTransform, u.Position);
            simuSets.Add(new SimulateLaunchSet(origin.Clone(), origin, result));
        }
    }

    /// <summary><see cref="SimulateLaunchInit"/>, then <see cref="SimulateLaunchLoop"/>.</summary>
    public static void SimulateLaunch(UnitInfo?[,] unitInfoSpace, int sideSize, List<SimulateLaunchSet> simuSets)
    {
        if (sideSize > unitInfoSpace.GetLength(0) || sideSize > unitInfoSpace.GetLength(1))
            throw new ArgumentOutOfRangeException(nameof(sideSize), sideSize, "the board side must fit the unit space");
        SimulateLaunchInit(unitInfoSpace, simuSets);
        SimulateLaunchLoop(unitInfoSpace, sideSize, simuSets);
    }

    /// <summary>Gives every ball its launch step; the first path entry is the launcher's cell with that step.</summary>
    public static void SimulateLaunchInit(UnitInfo?[,] unitInfoSpace, List<SimulateLaunchSet> simuSets)
    {
        foreach (var set in simuSets)
        {
            set.Progress = GetVectorInt(set.LauncherModel.Rotation);
            set.Result.MoveInfos.Add(new LightBallMoveInfo(set.LauncherModel.Position, set.Progress));
        }
    }

    /// <summary>
    /// Passes until every ball is done; in each pass every unfinished ball moves one step, in list order.
    /// </summary>
    /// <remarks>
    /// Guard: with headings that are multiples of 45° a ball's moves are
    /// reversible, so it either ends or comes back onto its launcher within side × side × 8 steps (its
    /// distinct cell-and-step states). Any other heading, or plates sharing a cell, can trap a ball in a
    /// loop that never passes its launcher, and the launch would hang the game. So once that many passes
    /// are made, every ball still moving ends as Destroyed where it is, and one warning is logged.
    /// </remarks>
    public static void SimulateLaunchLoop(UnitInfo?[,] unitInfoSpace, int sideSize, List<SimulateLaunchSet> simuSets)
    {
        int n = simuSets.Count;
        int passLimit = GetPassLimit(sideSize);
        int passes = 0;
        while (!IsAllLightBallActionDone(simuSets))
        {
            if (passes >= passLimit)
            {
                StopTrappedBalls(simuSets, sideSize, passes);
                return;
            }
            for (int i = 0; i < n; i++)
            {
                var set = simuSets[i];
                if (set.Result.ResultState == LightBallResultState.None) SimulateLaunchOneByOne(unitInfoSpace, sideSize, set, simuSets);
            }
            passes++;
        }
    }

    /// <summary>The most passes any valid stage can need on a board of this side: one per cell and step.</summary>
    public static int GetPassLimit(int sideSize) => Math.Max(1, sideSize * sideSize * 8);

    /// <summary>Moves one ball by one step and acts on the unit it lands on.</summary>
    public static void SimulateLaunchOneByOne(UnitInfo?[,] unitInfoSpace, int sideSize, SimulateLaunchSet simuSet, List<SimulateLaunchSet> otherSimuSets)
    {
        var m = simuSet.LauncherModel;
        var result = simuSet.Result;
        var p = m.Position + simuSet.Progress;
        m.Position = p;
        result.IncrementTotalDistance();

        if (IsOutOfField(sideSize, p))
        {
            result.MoveInfos.Add(new LightBallMoveInfo(p, simuSet.Progress));
            result.SetResultState(LightBallResultState.Destroyed);
            return;
        }

        var u = unitInfoSpace[p.y, p.x];
        if (u == null) return;
        bool match = LightAttributeRule.IsMatch(m.Attribute, u.Attribute);

        switch (u.PlateUnitType)
        {
            case PlateUnitType.Board:
                if (!match) return;
                m.Rotation = GetRad(TurnByBoard(u, simuSet.Progress));
                simuSet.Progress = GetVectorInt(m.Rotation);
                result.MoveInfos.Add(new LightBallMoveInfo(p, simuSet.Progress));
                return;

            case PlateUnitType.Obstacle:
                if (match) return;
                result.MoveInfos.Add(new LightBallMoveInfo(p, simuSet.Progress));
                result.SetResultState(LightBallResultState.Destroyed);
                return;

            case PlateUnitType.Launcher:
                // Other launchers are passed over, and so is the own one when crossed in another direction.
                if (!ReferenceEquals(u, simuSet.OriginLauncherInfo)) return;
                if (simuSet.Progress != result.MoveInfos[0].Progress) return;
                result.MoveInfos.Add(new LightBallMoveInfo(p, simuSet.Progress));
                result.SetResultState(LightBallResultState.Roop);
                return;

            case PlateUnitType.Goal:
                if (!match) return;
                // A goal catches one ball: the first to arrive, in the same pass the earlier in the list.
                foreach (var other in otherSimuSets)
                {
                    if (ReferenceEquals(other, simuSet)) continue;
                    var r = other.Result;
                    if (r.ResultState == LightBallResultState.ReachGoal && r.MoveInfos[^1].UnitInfoSpacePosition == p) return;
                }
                result.MoveInfos.Add(new LightBallMoveInfo(p, simuSet.Progress));
                result.SetResultState(LightBallResultState.ReachGoal);
                return;

            default:
                // ColorChanger and anything else: the ball passes over.
                return;
        }
    }

    /// <summary>
    /// The direction a matching board sends a ball with step <paramref name="progress"/>, both components
    /// already rounded (halves to even) and turned back into floats. An unknown board kind reflects like
    /// <see cref="BoardType.Reflection"/>.
    /// </summary>
    private static Vec2 TurnByBoard(UnitInfo board, Vec2i progress)
    {
        float vx = progress.x;
        float vy = progress.y;
        float rx;
        float ry;
        if (board.BoardType == BoardType.AllReclect)
        {
            rx = -vx;
            ry = -vy;
        }
        else
        {
            // r = v + n × (2 × dot(−v, n)): the mirror image of v in the line along the board's heading.
            var n = GetNormalVector(board.Rotation);
            float k = 2f * (-vx * n.X + -vy * n.Y);
            rx = vx + n.X * k;
            ry = vy + n.Y * k;
            if (board.BoardType == BoardType.Fond)
            {
                // The mirror image in the line across the heading.
                rx = -rx;
                ry = -ry;
            }
        }
        return new Vec2(MathF.Round(rx, MidpointRounding.ToEven), MathF.Round(ry, MidpointRounding.ToEven));
    }

    private static void StopTrappedBalls(List<SimulateLaunchSet> simuSets, int sideSize, int passes)
    {
        int trapped = 0;
        foreach (var set in simuSets)
        {
            if (set.Result.ResultState != LightBallResultState.None) continue;
            // The path ends where the ball stopped, so it stays a chain of straight runs of its distance.
            set.Result.MoveInfos.Add(new LightBallMoveInfo(set.LauncherModel.Position, set.Progress));
            set.Result.SetResultState(LightBallResultState.Destroyed);
            trapped++;
        }
        LogTrappedBalls(trapped, passes, sideSize);
    }

    internal static void LogTrappedBalls(int trapped, int passes, int sideSize)
    {
        Log.Warning("StageEvaluator: " + trapped + " ball(s) still moving after " + passes + " passes on a " + sideSize + " x " + sideSize +
                    " board, more than any valid stage needs; they end as Destroyed. A unit heading that is not a multiple of 45 degrees, " +
                    "or plates sharing a cell, can trap a ball in a loop that never passes its launcher.");
    }

    private static bool IsInSpace(UnitInfo?[,] unitInfoSpace, Vec2i p) =>
        p.x >= 0 && p.y >= 0 && p.y < unitInfoSpace.GetLength(0) && p.x < unitInfoSpace.GetLength(1);
}
