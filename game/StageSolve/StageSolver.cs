using DQ.MZ.DataModel;
using DQ.MZ.StageEvaluate;
using Nexo;

namespace DQ.MZ.StageSolve;

/// <summary>
/// Searches placements and quarter turns of the pallet plates on the free board cells (the pallet refills,
/// so a plate may be placed any number of times). Every verdict comes from <see cref="StageEvaluator"/>.
/// </summary>
/// <remarks>
/// The search is pruned by tracing the balls. A plate on a free cell changes nothing until a ball first
/// lands on one of its units in a way that can act (a matching board or goal, an obstacle of another
/// colour), and the simulation up to that landing stays exactly as it was. So plates are tried only where
/// the current paths land, and in the order of those first landings: every set of placements is met once,
/// in one order, and nothing placed later can change what happened before the last placement. A ball that
/// failed before that moment has failed for good, which cuts most branches. Plates with launchers add balls
/// and so change that order; they are placed first, on any free cell, in cell order.
/// Depths grow one by one, so the first clear found uses the fewest plates.
/// </remarks>
public sealed class StageSolver
{
    private readonly int _board;
    private readonly int _plateSeparate;
    private readonly int _side;
    private readonly PlateInfo[] _pallet;
    private readonly List<IEvaluatedPlate> _plates = new();
    private readonly bool[] _taken;
    private readonly List<PlateVariant> _variants;
    private readonly Dictionary<int, EvaluatedPlate> _plateCache = new();
    private readonly List<(int cell, PlateVariant variant)> _placed = new();
    private readonly Dictionary<(Vec2i plateCell, Vec2i unit), LightAttribute> _launcherColours = new();
    private readonly List<VisitTable> _tables = new();
    private readonly SolveResult _result = new();
    // One simulation workspace for the whole search: a node reads its outcome before expanding its children.
    private readonly SimulationWorkspace _sim = new(platesNeverChange: true);
    private readonly long _budget;
    private readonly int _cap;
    private readonly bool _keep;
    private bool _exampleSameStep;
    private bool _reachedLimit;
    private bool _aborted;
    private readonly CancellationToken _cancel;

    private StageSolver(in StageInfo stage, SolverOptions options)
    {
        _board = stage.SeparateNum;
        _plateSeparate = stage.PlateSeparateNum;
        _side = _board * _plateSeparate;
        _pallet = stage.SourcePlateInfos ?? [];
        _taken = new bool[_board * _board];
        _budget = options.NodeBudget;
        _cancel = options.Cancel;
        _cap = Math.Max(1, options.SolutionCap);
        _keep = options.KeepSolutions;

        foreach (var plate in StageBoard.GetPlates(stage, withAnswer: false))
        {
            _plates.Add(plate);
            var cell = plate.PlateTransform.Position;
            _taken[cell.y * _board + cell.x] = true;
            foreach (var unit in plate.Units) AddLauncherColour(cell, unit.SelfUnitInfo);
        }
        _variants = PlateVariants.Build(_pallet, _plateSeparate);

        int answers = stage.AnserPlateInfos?.Length ?? 0;
        int maxPlates = options.MaxPlates >= 0 ? options.MaxPlates : answers > 0 ? answers : Math.Min(3, _variants.Count);
        _result.MaxPlates = maxPlates;
        _result.AnswerPlates = answers;
        _result.SolutionCap = _cap;
        _result.NodeBudget = _budget;
    }

    /// <summary>Solves a stage. A stage the simulation refuses (sizes) is reported as not clearable after no search.</summary>
    public static SolveResult Solve(in StageInfo stage, SolverOptions? options = null) => new StageSolver(stage, options ?? new SolverOptions()).Run();

    private SolveResult Run()
    {
        if (_board <= 0 || _plateSeparate <= 0 || _side > StageEvaluator.MAX_SIDE_SIZE) return _result;
        if (!Evaluate()) return _result;
        if (IsClear(_sim))
        {
            // Nothing to place: the empty set is the one solution.
            _result.Clearable = true;
            _result.FewestPlates = 0;
            _result.Solutions = 1;
            if (_sim.IsSameMoveDistance)
            {
                _result.SameStep = true;
                _result.FewestSameStepPlates = 0;
            }
            return _result;
        }
        for (int limit = 1; limit <= _result.MaxPlates && !_aborted; limit++)
        {
            _reachedLimit = false;
            // Each depth starts again from the board with nothing placed; the root was counted once already.
            if (limit > 1) _sim.Run(_plates, _board, _plateSeparate);
            Search(0, limit, -1, -1);
            // No board with this many plates was even tried: more plates cannot be placed either.
            if (!_reachedLimit) break;
        }
        return _result;
    }

    /// <summary>
    /// Expands the node whose outcome the workspace holds. <paramref name="lastTime"/> is the landing at which the last plate first acted (−1 at
    /// the start); <paramref name="lastLauncherCell"/> is the cell of the last launcher plate while only such
    /// plates are placed, else <see cref="int.MaxValue"/>.
    /// </summary>
    private void Search(int depth, int limit, int lastTime, int lastLauncherCell)
    {
        var sim = _sim;
        if (IsClear(sim) && sim.IsSameMoveDistance) return;
        int n = sim.BallCount;

        // Nothing placed from now on can act before the first ball that failed has ended.
        long deadline = long.MaxValue;
        for (int i = 0; i < n; i++)
        {
            if (sim.StateOf(i) != LightBallResultState.ReachGoal) deadline = Math.Min(deadline, (long)sim.DistanceOf(i) * n + i);
        }

        var table = Table(depth);
        table.Reset();
        for (int i = 0; i < n; i++) CollectLandings(table, i, n, lastTime, deadline);

        // From here on the workspace belongs to the children; this depth's table is left alone by them.
        var cells = table.PlateCells;
        for (int c = 0; c < cells.Count; c++)
        {
            int cell = cells[c];
            for (int v = 0; v < _variants.Count; v++)
            {
                var variant = _variants[v];
                if (variant.HasLauncher) continue;
                int first = table.FirstEffective(cell, variant);
                if (first < 0) continue;
                Child(depth, limit, cell, v, first, int.MaxValue);
                if (_aborted) return;
            }
        }

        if (lastLauncherCell == int.MaxValue) return;
        for (int cell = lastLauncherCell + 1; cell < _taken.Length; cell++)
        {
            if (_taken[cell]) continue;
            for (int v = 0; v < _variants.Count; v++)
            {
                if (!_variants[v].HasLauncher) continue;
                Child(depth, limit, cell, v, -1, cell);
                if (_aborted) return;
            }
        }
    }

    private void Child(int depth, int limit, int cell, int variant, int firstTime, int launcherCell)
    {
        Place(cell, variant);
        if (Evaluate())
        {
            if (depth + 1 == limit)
            {
                _reachedLimit = true;
                if (IsClear(_sim)) OnClear(limit);
            }
            else
            {
                Search(depth + 1, limit, firstTime, launcherCell);
            }
        }
        Unplace();
    }

    private void OnClear(int plates)
    {
        _result.Clearable = true;
        if (_result.FewestPlates < 0) _result.FewestPlates = plates;
        bool same = _sim.IsSameMoveDistance;
        if (same && !_result.SameStep)
        {
            _result.SameStep = true;
            _result.FewestSameStepPlates = plates;
        }
        if (_result.Example.Count == 0 || (same && !_exampleSameStep))
        {
            _result.Example = CurrentPlacements();
            _exampleSameStep = same;
        }
        if (!IsEveryPlateNeeded()) return;
        _result.Solutions++;
        if (_keep) _result.Found.Add(CurrentPlacements());
        if (_result.Solutions >= _cap)
        {
            _result.CapReached = true;
            _aborted = true;
        }
    }

    private List<AnswerPlateInfo> CurrentPlacements() =>
        _placed.Select(p => new AnswerPlateInfo(new PlateTransform(CellOf(p.cell), p.variant.Rotation), p.variant.PalletIndex)).ToList();

    /// <summary>True when taking away any one placed plate breaks the clear.</summary>
    private bool IsEveryPlateNeeded()
    {
        int first = _plates.Count - _placed.Count;
        for (int j = first; j < _plates.Count; j++)
        {
            var plate = _plates[j];
            _plates.RemoveAt(j);
            bool ran = Evaluate();
            _plates.Insert(j, plate);
            if (!ran || IsClear(_sim)) return false;
        }
        return true;
    }

    private void CollectLandings(VisitTable table, int index, int balls, int after, long before)
    {
        var moves = _sim.MovesOf(index);
        if (moves.Length == 0) return;
        var colour = BallColour(index);
        int distance = _sim.DistanceOf(index);
        var pos = moves[0].UnitInfoSpacePosition;
        int k = 0;
        for (int j = 0; j + 1 < moves.Length; j++)
        {
            var step = moves[j].Progress;
            var next = moves[j + 1].UnitInfoSpacePosition;
            while (pos != next)
            {
                pos += step;
                k++;
                long time = (long)k * balls + index;
                if (time >= before || k > distance) return;
                if (time <= after || StageEvaluator.IsOutOfField(_side, pos)) continue;
                int plateCell = pos.y / _plateSeparate * _board + pos.x / _plateSeparate;
                if (!_taken[plateCell]) table.Add(pos, (int)time, colour, plateCell);
            }
        }
    }

    private LightAttribute BallColour(int ball) =>
        _launcherColours.TryGetValue((_sim.OriginPlateTransformOf(ball).Position, _sim.OriginUnitPositionOf(ball)), out var colour) ? colour : LightAttribute.Almighty;

    private void AddLauncherColour(Vec2i plateCell, UnitInfo unit)
    {
        if (unit.PlateUnitType == PlateUnitType.Launcher) _launcherColours.TryAdd((plateCell, unit.Position), unit.Attribute);
    }

    private void Place(int cell, int variantIndex)
    {
        var variant = _variants[variantIndex];
        int key = cell * _variants.Count + variantIndex;
        var pos = CellOf(cell);
        if (!_plateCache.TryGetValue(key, out var plate))
        {
            plate = EvaluatedPlate.Placed(_pallet[variant.PalletIndex], new PlateTransform(pos, variant.Rotation));
            _plateCache.Add(key, plate);
        }
        _plates.Add(plate);
        _taken[cell] = true;
        _placed.Add((cell, variant));
        if (variant.HasLauncher)
        {
            foreach (var unit in plate.Units) AddLauncherColour(pos, unit.SelfUnitInfo);
        }
    }

    private void Unplace()
    {
        var (cell, variant) = _placed[^1];
        _placed.RemoveAt(_placed.Count - 1);
        _plates.RemoveAt(_plates.Count - 1);
        _taken[cell] = false;
        if (variant.HasLauncher)
        {
            var pos = CellOf(cell);
            foreach (var unit in _pallet[variant.PalletIndex].UnitInfos ?? [])
            {
                if (unit?.PlateUnitType == PlateUnitType.Launcher) _launcherColours.Remove((pos, unit.Position));
            }
        }
    }

    /// <summary>Cleared as the play scene sees it: it never launches a board without a ball.</summary>
    public static bool IsClear(StageSimpleResult sim) => sim.CanClear && sim.LightBallResults.Count > 0;

    private static bool IsClear(SimulationWorkspace sim) => sim.CanClear && sim.BallCount > 0;

    /// <summary>Simulates the current board into the workspace; false when the budget is spent or the sizes are refused.</summary>
    private bool Evaluate()
    {
        // The token is looked at every 1024 boards: often enough to stop within milliseconds, rarely enough to cost nothing.
        if (_result.Nodes >= _budget || ((_result.Nodes & 1023) == 0 && _cancel.IsCancellationRequested))
        {
            _result.BudgetHit = true;
            _aborted = true;
            return false;
        }
        _result.Nodes++;
        return _sim.Run(_plates, _board, _plateSeparate);
    }

    private VisitTable Table(int depth)
    {
        while (_tables.Count <= depth) _tables.Add(new VisitTable(_side, _plateSeparate, _board));
        return _tables[depth];
    }

    private Vec2i CellOf(int cell) => new(cell % _board, cell / _board);
}
