using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using DQ.MZ.DataModel;
using Nexo;

namespace DQ.MZ.StageEvaluate;

/// <summary>
/// Everything one simulation needs, allocated once and reused: the unit space as one flat array of cells,
/// the balls as one array of values and each ball's turning points in a list of its own. A run reads the
/// plates, steps every ball to its end by the rules of <see cref="StageEvaluator"/> and keeps the outcome
/// here until the next run; <see cref="ToResult"/> copies it out as a <see cref="StageSimpleResult"/>.
/// </summary>
/// <remarks>
/// The stepping touches nothing but these arrays: no unit records, no calls through interfaces, nothing
/// allocated once the lists have grown to the largest board seen. The float arithmetic of headings and
/// turns is the one of <see cref="StageEvaluator"/>, step for step, so every path comes out bit for bit the
/// same. A solver keeps one workspace for its whole search; the game uses one per thread.
/// </remarks>
public sealed class SimulationWorkspace
{

    // The step a turned ball takes for each rounded turn (x + 1) * 3 + (y + 1): what GetVectorInt(GetRad(r)) gives.
    private static readonly Vec2i[] TurnSteps = BuildTurnSteps();

    // Static and read-only, so the compiled stepping knows it as a constant (no division at run time).
    private static readonly int Stride = StageEvaluator.MAX_SIDE_SIZE;
    private readonly SpaceCell[] _cells;
    private readonly bool[] _goalTaken;
    private readonly int[] _usedCells;
    private int _usedCount;

    // Which cells hold a unit, one bit per cell along every line a ball can run, one array after the
    // other: rows (bit x), columns (bit y), diagonals x - y + Stride - 1 and anti-diagonals x + y (bit x).
    // A ball jumps from unit to unit along them instead of stepping over every empty cell.
    // A line is one 32-bit mask, so the space may be at most 32 cells wide.
    private static readonly int Columns = Stride;
    private static readonly int Diagonals = 2 * Stride;
    private static readonly int AntiDiagonals = Diagonals + 2 * Stride - 1;
    private readonly uint[] _lines = new uint[AntiDiagonals + 2 * Stride - 1];
    private readonly List<int> _takenGoals = new();
    private readonly HeadingCache _headings = new();
    private SimulatedBall[] _balls = new SimulatedBall[8];
    private List<LightBallMoveInfo>[] _moves = new List<LightBallMoveInfo>[8];
    private UnitInfo[] _clones = new UnitInfo[64];
    private UnitInfo?[,]? _filledSpace;
    private int[] _launcherCells = new int[8];
    private Vec2i[] _launcherUnits = new Vec2i[8];
    private int _ballCount;
    private int _serial;

    // Only when the caller promised that plates never change: their placing, worked out once per plate.
    private readonly Dictionary<IEvaluatedPlate, PreparedPlate>? _prepared;

    public SimulationWorkspace() : this(false)
    {
    }

    /// <param name="platesNeverChange">
    /// True when every plate object handed to <see cref="Run(IReadOnlyList{IEvaluatedPlate}?, int, int)"/> keeps
    /// its units unchanged for the life of this workspace (a solver's plates): each plate is then placed by
    /// copying what its first placing worked out. Its transform may still differ from run to run.
    /// </param>
    public SimulationWorkspace(bool platesNeverChange)
    {
        if (platesNeverChange) _prepared = new Dictionary<IEvaluatedPlate, PreparedPlate>(ReferenceEqualityComparer.Instance);
        int cells = Stride * Stride;
        _cells = new SpaceCell[cells];
        _goalTaken = new bool[cells];
        _usedCells = new int[cells];
        for (int i = 0; i < _moves.Length; i++) _moves[i] = new List<LightBallMoveInfo>(16);
    }

    /// <summary>Balls of the last run, in ball order (plates in list order, launchers in unit order).</summary>
    public int BallCount => _ballCount;

    /// <summary>Every ball of the last run reached a goal (true for no balls).</summary>
    public bool CanClear { get; private set; }

    /// <summary>Every ball of the last run reached a goal, all after the same number of steps.</summary>
    public bool IsSameMoveDistance { get; private set; }

    public LightBallResultState StateOf(int ball) => _balls[ball].State;

    public int DistanceOf(int ball) => _balls[ball].Distance;

    public PlateTransform OriginPlateTransformOf(int ball) => _balls[ball].OriginPlateTransform;

    public Vec2i OriginUnitPositionOf(int ball) => _balls[ball].OriginUnitPosition;

    /// <summary>The ball's path; valid until the next run.</summary>
    public ReadOnlySpan<LightBallMoveInfo> MovesOf(int ball) => CollectionsMarshal.AsSpan(_moves[ball]);

    /// <summary>
    /// Simulates the plates that are on the board (fixed, or moved from the pallet), in list order. False,
    /// with nothing run and the last outcome kept, for a missing list, a size that is not positive or a
    /// board side above <see cref="StageEvaluator.MAX_SIDE_SIZE"/> unit cells.
    /// </summary>
    public bool Run(IReadOnlyList<IEvaluatedPlate>? plateList, int viewSeparate, int plateSeparate) =>
        Run(plateList, viewSeparate, plateSeparate, null);

    /// <summary>The outcome of the last run as the game's result record; the one thing a run allocates.</summary>
    public StageSimpleResult ToResult()
    {
        var results = new List<LightBallResult>(_ballCount);
        for (int i = 0; i < _ballCount; i++)
        {
            ref var b = ref _balls[i];
            results.Add(new LightBallResult(b.OriginPlateTransform, b.OriginUnitPosition, b.Distance, b.State, MovesOf(i)));
        }
        return new StageSimpleResult(results, CanClear, IsSameMoveDistance);
    }

    /// <summary>
    /// <see cref="Run(IReadOnlyList{IEvaluatedPlate}?, int, int)"/>, also filling <paramref name="unitSpace"/> (emptied
    /// first) with a unit per occupied cell, as the rules describe the space. Its units are this workspace's
    /// own and are overwritten by the next run.
    /// </summary>
    internal bool Run(IReadOnlyList<IEvaluatedPlate>? plateList, int viewSeparate, int plateSeparate, UnitInfo?[,]? unitSpace)
    {
        if (plateList == null || viewSeparate <= 0 || plateSeparate <= 0) return false;
        long side = (long)viewSeparate * plateSeparate;
        if (side > StageEvaluator.MAX_SIDE_SIZE) return false;
        int sideSize = (int)side;

        var space = FlatView(unitSpace);
        ClearSpace(unitSpace, space);
        Clear();
        int clones = 0;
        for (int i = 0; i < plateList.Count; i++)
        {
            var plate = plateList[i];
            if (plate == null) continue;
            if (!plate.IsFixed() && !plate.IsMovedFromSpawn) continue;
            var units = plate.Units;
            if (units == null) continue;
            var transform = plate.PlateTransform;
            if (_prepared != null && unitSpace == null)
            {
                PlacePrepared(Prepare(plate, units, transform, plateSeparate), transform);
                continue;
            }
            if (units is IEvaluatedUnit[] array) Place(array, transform, plateSeparate, space, ref clones);
            else Place(units, transform, plateSeparate, space, ref clones);
        }
        Step(sideSize);
        Judge();
        return true;
    }

    /// <summary>The [y, x] space as one row after another, indexed like the cells; empty for no space.</summary>
    private static Span<UnitInfo?> FlatView(UnitInfo?[,]? unitSpace)
    {
        if (unitSpace == null) return default;
        if (unitSpace.GetLength(0) != Stride || unitSpace.GetLength(1) != Stride)
            throw new ArgumentException("The unit space must be " + Stride + " x " + Stride + " cells.", nameof(unitSpace));
        return MemoryMarshal.CreateSpan(ref Unsafe.As<byte, UnitInfo?>(ref MemoryMarshal.GetArrayDataReference(unitSpace)), Stride * Stride);
    }

    /// <summary>
    /// Empties the space to be filled: only the cells the last run filled when it was this very space (nothing
    /// else writes into it between runs), the whole of it otherwise.
    /// </summary>
    private void ClearSpace(UnitInfo?[,]? unitSpace, Span<UnitInfo?> space)
    {
        if (unitSpace != null && ReferenceEquals(unitSpace, _filledSpace))
        {
            for (int i = 0; i < _usedCount; i++) space[_usedCells[i]] = null;
        }
        else
        {
            space.Clear();
        }
        _filledSpace = unitSpace;
    }

    private void Clear()
    {
        for (int i = 0; i < _usedCount; i++) _cells[_usedCells[i]] = default;
        _usedCount = 0;
        Array.Clear(_lines);
        foreach (int c in _takenGoals) _goalTaken[c] = false;
        _takenGoals.Clear();
        for (int i = 0; i < _ballCount; i++) _moves[i].Clear();
        _ballCount = 0;
        _serial = 0;
    }

    private void Occupy(int index, int x, int y)
    {
        _usedCells[_usedCount++] = index;
        var lines = _lines;
        lines[y] |= 1u << x;
        lines[Columns + x] |= 1u << y;
        lines[Diagonals + x - y + Stride - 1] |= 1u << x;
        lines[AntiDiagonals + x + y] |= 1u << x;
    }

    private void Place(IReadOnlyList<IEvaluatedUnit> units, PlateTransform transform, int plateSeparate, Span<UnitInfo?> space, ref int clones)
    {
        int launchers = 0;
        var frame = new PlateFrame(transform, plateSeparate);
        for (int k = 0; k < units.Count; k++) PlaceUnit(units[k]?.SelfUnitInfo, in frame, space, ref clones, ref launchers);
        AddBalls(launchers, transform);
    }

    // Plates hand their units over as arrays (the scene's plate and the plain one alike): read without the list interface.
    private void Place(IEvaluatedUnit[] units, PlateTransform transform, int plateSeparate, Span<UnitInfo?> space, ref int clones)
    {
        int launchers = 0;
        var frame = new PlateFrame(transform, plateSeparate);
        var span = new ReadOnlySpan<IEvaluatedUnit>(units);
        for (int k = 0; k < span.Length; k++) PlaceUnit(span[k]?.SelfUnitInfo, in frame, space, ref clones, ref launchers);
        AddBalls(launchers, transform);
    }

    private void PlaceUnit(UnitInfo? u, in PlateFrame frame, Span<UnitInfo?> space, ref int clones, ref int launchers)
    {
        if (u == null) return;
        var p = frame.SpacePosition(u.Position);
        if ((uint)p.x >= (uint)Stride || (uint)p.y >= (uint)Stride) return;
        float rotation = _headings.Heading(frame.Rotation, u.Rotation, u.PlateUnitType == PlateUnitType.Board, out float nx, out float ny);
        int index = p.y * Stride + p.x;
        ref var cell = ref _cells[index];
        if (!cell.Occupied) Occupy(index, p.x, p.y);
        cell.Occupied = true;
        cell.Type = u.PlateUnitType;
        cell.Attribute = u.Attribute;
        cell.BoardType = u.BoardType;
        cell.Rotation = rotation;
        cell.Serial = ++_serial;
        cell.NormalX = nx;
        cell.NormalY = ny;
        if (!space.IsEmpty) space[index] = Clone(ref clones, p, rotation, u);
        if (u.PlateUnitType == PlateUnitType.Launcher)
        {
            if (launchers == _launcherCells.Length)
            {
                Array.Resize(ref _launcherCells, launchers * 2);
                Array.Resize(ref _launcherUnits, launchers * 2);
            }
            _launcherCells[launchers] = index;
            _launcherUnits[launchers] = u.Position;
            launchers++;
        }
    }

    /// <summary>The plate's balls once all its units are placed (a later unit of the plate may take a launcher's cell).</summary>
    private void AddBalls(int launchers, PlateTransform transform)
    {
        for (int k = 0; k < launchers; k++) AddBall(_launcherCells[k] % Stride, _launcherCells[k] / Stride, transform, _launcherUnits[k]);
    }

    private UnitInfo Clone(ref int clones, Vec2i position, float rotation, UnitInfo u)
    {
        if (clones == _clones.Length) Array.Resize(ref _clones, clones * 2);
        var c = _clones[clones] ??= new UnitInfo();
        clones++;
        c.Position = position;
        c.Rotation = rotation;
        c.PlateUnitType = u.PlateUnitType;
        c.Attribute = u.Attribute;
        c.BoardType = u.BoardType;
        return c;
    }

    /// <summary>
    /// One ball for the launcher at cell (x, y): a copy of whatever unit now holds that cell, normally the
    /// launcher itself (a later unit of the same plate may have taken it).
    /// </summary>
    private void AddBall(int x, int y, PlateTransform transform, Vec2i unitPosition)
    {
        ref var origin = ref _cells[y * Stride + x];
        if (!origin.Occupied) return;
        if (_ballCount == _balls.Length) GrowBalls();
        var step = _headings.Step(origin.Rotation);
        _balls[_ballCount] = new SimulatedBall
        {
            X = x,
            Y = y,
            Progress = step,
            LaunchProgress = step,
            Attribute = origin.Attribute,
            State = LightBallResultState.None,
            Distance = 0,
            OriginSerial = origin.Serial,
            OriginPlateTransform = transform,
            OriginUnitPosition = unitPosition,
        };
        _moves[_ballCount].Add(new LightBallMoveInfo(new Vec2i(x, y), step));
        _ballCount++;
    }

    /// <summary>The plate's placing for this transform and size: the kept one, or worked out now and kept.</summary>
    private PreparedPlate Prepare(IEvaluatedPlate plate, IReadOnlyList<IEvaluatedUnit> units, PlateTransform transform, int plateSeparate)
    {
        if (_prepared!.TryGetValue(plate, out var known) && known.Transform == transform && known.PlateSeparate == plateSeparate) return known;
        int plateRotation = (int)transform.Rotation;
        var cells = new List<int>();
        var made = new List<SpaceCell>();
        var launcherCells = new List<int>();
        var launcherUnits = new List<Vec2i>();
        for (int k = 0; k < units.Count; k++)
        {
            var u = units[k]?.SelfUnitInfo;
            if (u == null) continue;
            var p = StageEvaluator.GetUnitInfoSpacePosition(plateSeparate, transform, u);
            if ((uint)p.x >= (uint)Stride || (uint)p.y >= (uint)Stride) continue;
            float rotation = _headings.Heading(plateRotation, u.Rotation, u.PlateUnitType == PlateUnitType.Board, out float nx, out float ny);
            var n = new Vec2(nx, ny);
            cells.Add(p.y * Stride + p.x);
            made.Add(new SpaceCell
            {
                Occupied = true,
                Type = u.PlateUnitType,
                Attribute = u.Attribute,
                BoardType = u.BoardType,
                Rotation = rotation,
                NormalX = n.X,
                NormalY = n.Y,
            });
            if (u.PlateUnitType == PlateUnitType.Launcher)
            {
                launcherCells.Add(p.y * Stride + p.x);
                launcherUnits.Add(u.Position);
            }
        }
        var prepared = new PreparedPlate(transform, plateSeparate, [.. cells], [.. made], [.. launcherCells], [.. launcherUnits]);
        _prepared[plate] = prepared;
        return prepared;
    }

    /// <summary>What <see cref="PlaceUnit"/> and <see cref="AddBalls"/> do for one plate, from its kept placing.</summary>
    private void PlacePrepared(PreparedPlate plate, PlateTransform transform)
    {
        var cells = plate.Cells;
        var units = plate.Units;
        for (int k = 0; k < cells.Length; k++)
        {
            int index = cells[k];
            ref var cell = ref _cells[index];
            if (!cell.Occupied) Occupy(index, index % Stride, index / Stride);
            cell = units[k];
            cell.Serial = ++_serial;
        }
        var launchers = plate.LauncherCells;
        for (int k = 0; k < launchers.Length; k++) AddBall(launchers[k] % Stride, launchers[k] / Stride, transform, plate.LauncherUnits[k]);
    }

    private void GrowBalls()
    {
        int old = _balls.Length;
        Array.Resize(ref _balls, old * 2);
        Array.Resize(ref _moves, old * 2);
        for (int i = old; i < _moves.Length; i++) _moves[i] = new List<LightBallMoveInfo>(16);
    }

    /// <summary>
    /// Every ball to its end, with the outcome of passes in which each unfinished ball steps once in ball order.
    /// Balls meet one another only at goals (the first to arrive takes one), so each ball runs on alone until
    /// it stands on a goal it matches; the earliest such arrival, the lower ball on a tie, is then settled
    /// first: it takes a free goal, or passes over a taken one and runs on. That is the order the passes
    /// would settle them in, without walking every ball through every pass.
    /// </summary>
    private void Step(int sideSize)
    {
        int n = _ballCount;
        int passLimit = StageEvaluator.GetPassLimit(sideSize);
        int trapped = 0;
        for (int i = 0; i < n; i++)
        {
            if (RunOn(i, sideSize, passLimit)) trapped++;
        }
        var balls = _balls;
        while (true)
        {
            // The waiting ball to settle: fewest steps, then lowest in ball order.
            int next = -1;
            int best = int.MaxValue;
            for (int i = 0; i < n; i++)
            {
                ref var w = ref balls[i];
                if (w.State == LightBallResultState.None && w.Distance < best)
                {
                    best = w.Distance;
                    next = i;
                }
            }
            if (next < 0) break;
            ref var b = ref balls[next];
            int index = b.Y * Stride + b.X;
            if (!_goalTaken[index])
            {
                _goalTaken[index] = true;
                _takenGoals.Add(index);
                End(ref b, next, LightBallResultState.ReachGoal);
            }
            else if (RunOn(next, sideSize, passLimit))
            {
                trapped++;
            }
        }
        if (trapped > 0) StageEvaluator.LogTrappedBalls(trapped, passLimit, sideSize);
    }

    /// <summary>
    /// Steps one ball until it ends, or stands on a matching goal that is still free (left None, to be settled).
    /// True when it is still moving after the pass limit and so ends as Destroyed. The empty cells between
    /// units are crossed in one jump each (a step of one cell along an axis or a diagonal, which is every
    /// step a heading gives); what the ball meets, and when, is as if it stepped cell by cell.
    /// </summary>
    private bool RunOn(int ball, int sideSize, int passLimit)
    {
        ref var b = ref _balls[ball];
        var cells = _cells;
        var goalTaken = _goalTaken;
        int x = b.X;
        int y = b.Y;
        int dx = b.Progress.x;
        int dy = b.Progress.y;
        bool jump = IsOneCell(dx, dy);
        int distance = b.Distance;
        var attribute = b.Attribute;
        var state = LightBallResultState.None;
        bool trapped = false;
        while (true)
        {
            int left = passLimit - distance;
            if (left <= 0)
            {
                state = LightBallResultState.Destroyed;
                trapped = true;
                break;
            }
            int steps, toEdge;
            if (jump)
            {
                toEdge = Math.Min(StepsToLeave(x, dx, sideSize), StepsToLeave(y, dy, sideSize));
                steps = Math.Min(StepsToUnit(x, y, dx, dy), toEdge);
                if (steps > left)
                {
                    // The pass limit comes first, between units.
                    x += dx * left;
                    y += dy * left;
                    distance = passLimit;
                    continue;
                }
            }
            else
            {
                steps = 1;
                toEdge = (uint)(x + dx) >= (uint)sideSize || (uint)(y + dy) >= (uint)sideSize ? 1 : int.MaxValue;
            }
            x += dx * steps;
            y += dy * steps;
            distance += steps;
            if (steps == toEdge)
            {
                state = LightBallResultState.Destroyed;
                break;
            }
            int index = y * Stride + x;
            ref var u = ref cells[index];
            if (!u.Occupied) continue;
            bool match = LightAttributeRule.IsMatch(attribute, u.Attribute);
            if (u.Type == PlateUnitType.Board)
            {
                if (!match) continue;
                var turned = Turn(in u, new Vec2i(dx, dy));
                dx = turned.x;
                dy = turned.y;
                jump = IsOneCell(dx, dy);
                _moves[ball].Add(new LightBallMoveInfo(new Vec2i(x, y), turned));
            }
            else if (u.Type == PlateUnitType.Obstacle)
            {
                if (match) continue;
                state = LightBallResultState.Destroyed;
                break;
            }
            else if (u.Type == PlateUnitType.Launcher)
            {
                // Other launchers are passed over, and so is the own one when crossed in another direction.
                if (u.Serial != b.OriginSerial || dx != b.LaunchProgress.x || dy != b.LaunchProgress.y) continue;
                state = LightBallResultState.Roop;
                break;
            }
            else if (u.Type == PlateUnitType.Goal)
            {
                // Taken already means taken by an earlier arrival; a free one waits to be settled against the others.
                if (!match || goalTaken[index]) continue;
                break;
            }
        }
        b.X = x;
        b.Y = y;
        b.Progress = new Vec2i(dx, dy);
        b.Distance = distance;
        if (state == LightBallResultState.None) return false;
        End(ref b, ball, state);
        return trapped;
    }

    // Every heading gives such a step but one that is not a number (a broken stage file): that one is stepped cell by cell.
    private static bool IsOneCell(int dx, int dy) => (uint)(dx + 1) <= 2u && (uint)(dy + 1) <= 2u && (dx | dy) != 0;

    /// <summary>Steps from (x, y) by (dx, dy), each -1, 0 or 1, to the next cell that holds a unit; int.MaxValue when none lies that way.</summary>
    private int StepsToUnit(int x, int y, int dx, int dy)
    {
        uint line;
        int from, direction;
        if (dy == 0)
        {
            line = _lines[y];
            from = x;
            direction = dx;
        }
        else if (dx == 0)
        {
            line = _lines[Columns + x];
            from = y;
            direction = dy;
        }
        else
        {
            line = _lines[dx == dy ? Diagonals + x - y + Stride - 1 : AntiDiagonals + x + y];
            from = x;
            direction = dx;
        }
        if (direction > 0)
        {
            uint ahead = line >> (from + 1);
            return ahead == 0 ? int.MaxValue : BitOperations.TrailingZeroCount(ahead) + 1;
        }
        uint behind = line & ((1u << from) - 1u);
        return behind == 0 ? int.MaxValue : from - (31 - BitOperations.LeadingZeroCount(behind));
    }

    /// <summary>Steps by <paramref name="d"/> from <paramref name="p"/> until the coordinate is outside 0 up to <paramref name="side"/>; int.MaxValue when it never is.</summary>
    private static int StepsToLeave(int p, int d, int side)
    {
        if (d > 0) return Math.Max(1, side - p);
        if (d < 0) return p - 1 >= side ? 1 : p + 1;
        return p >= side ? 1 : int.MaxValue;
    }

    private void End(ref SimulatedBall b, int ball, LightBallResultState state)
    {
        _moves[ball].Add(new LightBallMoveInfo(new Vec2i(b.X, b.Y), b.Progress));
        b.State = state;
    }

    /// <summary>The step after a matching board, computed exactly as <see cref="StageEvaluator"/> turns a ball.</summary>
    private static Vec2i Turn(in SpaceCell board, Vec2i progress)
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
            float nx = board.NormalX;
            float ny = board.NormalY;
            float k = 2f * (-vx * nx + -vy * ny);
            rx = vx + nx * k;
            ry = vy + ny * k;
            if (board.BoardType == BoardType.Fond)
            {
                rx = -rx;
                ry = -ry;
            }
        }
        rx = MathF.Round(rx, MidpointRounding.ToEven);
        ry = MathF.Round(ry, MidpointRounding.ToEven);
        // Both zero is the one case where the sign of a zero changes the angle; never met with steps of length 1.
        if ((rx != 0f || ry != 0f) && rx is >= -1f and <= 1f && ry is >= -1f and <= 1f)
            return TurnSteps[((int)rx + 1) * 3 + (int)ry + 1];
        return StageEvaluator.GetVectorInt(StageEvaluator.GetRad(new Vec2(rx, ry)));
    }

    private static Vec2i[] BuildTurnSteps()
    {
        var steps = new Vec2i[9];
        for (int x = -1; x <= 1; x++)
        {
            for (int y = -1; y <= 1; y++)
            {
                steps[(x + 1) * 3 + y + 1] = StageEvaluator.GetVectorInt(StageEvaluator.GetRad(new Vec2(x, y)));
            }
        }
        return steps;
    }

    private void Judge()
    {
        bool canClear = true;
        bool same = true;
        int first = -1;
        for (int i = 0; i < _ballCount; i++)
        {
            ref var b = ref _balls[i];
            bool reached = b.State == LightBallResultState.ReachGoal;
            canClear = canClear && reached;
            same = same && reached && (i == 0 || b.Distance == first);
            if (i == 0) first = b.Distance;
        }
        CanClear = canClear;
        IsSameMoveDistance = same;
    }

    /// <summary>
    /// Where one plate puts its units, worked out once for the plate: what
    /// <see cref="StageEvaluator.GetUnitInfoSpacePosition"/> gives for each unit, and the turn its headings take.
    /// </summary>
    private readonly struct PlateFrame
    {
        /// <summary>The plate's turn in whole degrees, as the headings take it.</summary>
        public readonly int Rotation;
        private readonly int _turn;
        private readonly int _last;
        private readonly int _x0;
        private readonly int _y0;

        public PlateFrame(PlateTransform transform, int plateSeparate)
        {
            Rotation = (int)transform.Rotation;
            _turn = (Rotation + 360) % 360;
            _last = plateSeparate - 1;
            _x0 = transform.Position.x * plateSeparate;
            _y0 = transform.Position.y * plateSeparate;
        }

        public Vec2i SpacePosition(Vec2i unit) => _turn switch
        {
            90 => new Vec2i(_x0 + _last - unit.y, _y0 + unit.x),
            180 => new Vec2i(_x0 + _last - unit.x, _y0 + _last - unit.y),
            270 => new Vec2i(_x0 + unit.y, _y0 + _last - unit.x),
            _ => new Vec2i(_x0 + unit.x, _y0 + unit.y),
        };
    }
}
