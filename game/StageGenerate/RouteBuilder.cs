using DQ.MZ.DataModel;
using Nexo;

namespace DQ.MZ.StageGenerate;

/// <summary>
/// Routes one ball through a draft at random: a launcher, straight runs, a board at every planned turn and a
/// goal at the end, keeping clear of every unit and every path already there. One call is one try; it
/// changes the draft only when the whole route fits.
/// </summary>
public sealed class RouteBuilder
{
    private readonly StageDraft _draft;
    private readonly Random _rng;
    private readonly Dictionary<Vec2i, UnitInfo> _pending = new();
    private readonly Dictionary<Vec2i, PlateRole> _pendingRoles = new();
    private readonly HashSet<Vec2i> _own = new();
    private readonly List<Vec2i> _cells = new();

    public RouteBuilder(StageDraft draft, Random rng)
    {
        _draft = draft;
        _rng = rng;
    }

    /// <summary>Shortest straight run between two turns.</summary>
    public int MinRun { get; init; } = 2;

    /// <summary>Weigh turns on a board another ball already uses twice as much as a new board.</summary>
    public bool PreferShared { get; init; }

    /// <summary>
    /// One try at routing <paramref name="plan"/>. With <paramref name="length"/> ≥ 0 the route must take exactly
    /// that many steps (so that all balls arrive together); otherwise its length lies in <paramref name="minLength"/> … <paramref name="maxLength"/>.
    /// </summary>
    public DraftBall? TryRoute(BallPlan plan, int length, int minLength = 0, int maxLength = int.MaxValue, Vec2i? launcher = null, Vec2i? launchStep = null,
        bool shareFirstTurn = false)
    {
        _pending.Clear();
        _pendingRoles.Clear();
        _own.Clear();
        _cells.Clear();

        var steps = plan.Diagonal ? Directions.Diagonal : Directions.Axis;
        Vec2i start;
        Vec2i step0;
        if (launcher is { } fixedStart && launchStep is { } fixedStep)
        {
            start = fixedStart;
            step0 = fixedStep;
            if (!_draft.CanHold(start, PlateRole.Fixed) || _draft.IsLanded(start)) return null;
        }
        else
        {
            if (!PickLauncher(steps, out start, out step0)) return null;
        }
        var launcherUnit = new UnitInfo(start, Directions.Angle(step0), PlateUnitType.Launcher, plan.Colour);
        Stage(start, launcherUnit, PlateRole.Fixed);

        var pos = start;
        var step = step0;
        int travelled = 0;
        bool reversed = false;
        for (int t = 0; t < plan.Turns.Count; t++)
        {
            var turn = plan.Turns[t];
            bool last = t == plan.Turns.Count - 1;
            var role = turn.Answer ? PlateRole.Answer : PlateRole.Fixed;
            var mirrorColour = turn.Almighty ? LightAttribute.Almighty : plan.Colour;
            var options = new List<(int run, Vec2i next, int heading)>();
            int run = Run(pos, step, plan.Colour, start, step0);
            for (int j = MinRun; j <= run; j++)
            {
                var x = pos + step * j;
                if (!CanStage(x, role)) continue;
                var probe = new UnitInfo(x, 0f, PlateUnitType.Board, mirrorColour, turn.Kind);
                if (_draft.WouldDisturb(x, probe)) continue;
                if (turn.Kind == BoardType.AllReclect)
                {
                    if (reversed) continue;
                    int back = travelled + j;
                    // After the way back the ball passes its launcher and flies on behind it.
                    if (last && length >= 0 && !CanEnd(start, -step0, plan, length - 2 * back, x)) continue;
                    options.Add((j, -step, _rng.Next(8) * 45));
                    continue;
                }
                foreach (bool left in new[] { true, false })
                {
                    var next = Directions.Turn(step, left);
                    if (!_draft.InBoard(x + next)) continue;
                    if (last && length >= 0 && !CanEnd(x, next, plan, length - travelled - j, x)) continue;
                    int line = Directions.MirrorLine(step, next);
                    // A board across its heading acts as one along it a quarter turn further.
                    int heading = turn.Kind == BoardType.Fond ? line + 90 : line;
                    options.Add((j, next, heading + 180 * _rng.Next(2)));
                }
            }
            // A board already on the board that turns this ball too: two balls share it.
            var blocker = pos + step * (run + 1);
            if (turn.Kind != BoardType.AllReclect && run + 1 >= MinRun && _draft.UnitAt(blocker) is { PlateUnitType: PlateUnitType.Board } existing &&
                existing.BoardType != BoardType.AllReclect && !_pending.ContainsKey(blocker) && !_own.Contains(blocker) &&
                LightAttributeRule.IsMatch(plan.Colour, existing.Attribute) && _draft.Roles[_draft.PlateCellOf(blocker)] == role)
            {
                var next = Reflect(step, existing);
                if (_draft.InBoard(blocker + next) && (!last || length < 0 || CanEnd(blocker, next, plan, length - travelled - run - 1, blocker)))
                {
                    options.Add((run + 1, next, -1));
                    if (PreferShared) options.Add((run + 1, next, -1));
                }
            }
            if (t == 0 && shareFirstTurn) options.RemoveAll(o => o.heading >= 0);
            if (options.Count == 0) return null;
            int pick = _rng.Next(options.Count);
            var (chosen, nextStep, unitHeading) = options[pick];
            for (int j = 1; j <= chosen; j++) Walk(pos + step * j);
            var turnCell = pos + step * chosen;
            // A shared turn (heading −1) uses the board that is there.
            if (unitHeading >= 0) Stage(turnCell, new UnitInfo(turnCell, unitHeading % 360, PlateUnitType.Board, mirrorColour, turn.Kind), role);
            travelled += chosen;
            if (turn.Kind == BoardType.AllReclect)
            {
                reversed = true;
                travelled *= 2;
                pos = start;
                step = -step0;
            }
            else
            {
                pos = turnCell;
                step = nextStep;
            }
        }

        int finalRun = Run(pos, step, plan.Colour, start, step0);
        var goals = new List<int>();
        for (int j = Math.Max(1, MinRun - 1); j <= finalRun; j++)
        {
            int total = travelled + j;
            if (length >= 0 ? total != length : total < minLength || total > maxLength) continue;
            if (GoalFits(pos + step * j, plan)) goals.Add(j);
        }
        if (goals.Count == 0) return null;
        int g = goals[_rng.Next(goals.Count)];
        for (int j = 1; j < g; j++) Walk(pos + step * j);
        var goalCell = pos + step * g;
        Stage(goalCell, new UnitInfo(goalCell, 0f, PlateUnitType.Goal, plan.GoalColour), PlateRole.Fixed);
        _cells.Add(goalCell);

        var ball = new DraftBall(start, step0, plan.Colour) { Length = travelled + g, Turns = plan.Turns.Count, Goal = goalCell };
        ball.Cells.AddRange(_cells);
        Commit(ball);
        return ball;
    }

    /// <summary>
    /// One try at routing <paramref name="plan"/> with its first turn on the board already at
    /// <paramref name="via"/>: the launcher is put somewhere in line with it, aiming at it.
    /// </summary>
    public DraftBall? TryRouteVia(BallPlan plan, int length, Vec2i via)
    {
        var steps = plan.Diagonal ? Directions.Diagonal : Directions.Axis;
        var starts = new List<(Vec2i cell, Vec2i step)>();
        foreach (var step in steps)
        {
            for (int k = MinRun; ; k++)
            {
                var c = via - step * k;
                if (!_draft.InBoard(c)) break;
                // The cells in between must let the ball through; the launcher's own cell must be free.
                if (k > 1 && !_draft.IsPassable(c + step, plan.Colour)) break;
                if (_draft.CanHold(c, PlateRole.Fixed) && !_draft.IsLanded(c)) starts.Add((c, step));
            }
        }
        if (starts.Count == 0) return null;
        var (start, launch) = starts[_rng.Next(starts.Count)];
        return TryRoute(plan, length, launcher: start, launchStep: launch, shareFirstTurn: true);
    }

    /// <summary>
    /// Puts the image of a routed ball under symmetry <paramref name="g"/> of the board (see
    /// <see cref="StageShape.Transform"/>), in colour <paramref name="colour"/>; its boards of the
    /// first ball's colour take the new colour. Null, and the draft unchanged, when the image does not fit.
    /// </summary>
    public DraftBall? TryImage(DraftBall ball, int g, LightAttribute colour)
    {
        _pending.Clear();
        _pendingRoles.Clear();
        int side = _draft.Side;
        foreach (var (cell, unit, role) in ball.Placed)
        {
            var (c, heading) = StageShape.Transform(g, side, cell, unit.Rotation);
            var u = unit.Clone();
            u.Rotation = PlateUnits.Normal(heading);
            if (u.Attribute == ball.Colour) u.Attribute = colour;
            if (_draft.UnitAt(c) is { } there)
            {
                // The image may fall on the ball's own board (a board on the axis of symmetry): it must be the same board.
                if (!PlateUnits.Same([Local(there)], [Local(u)]) || _draft.Roles[_draft.PlateCellOf(c)] != role) return null;
                continue;
            }
            if (!CanStage(c, role) || _draft.WouldDisturb(c, u)) return null;
            Stage(c, u, role);
        }
        var (start, launchHeading) = StageShape.Transform(g, side, ball.Launcher, Directions.Angle(ball.Step));
        var step = Directions.FromAngle((int)PlateUnits.Normal(launchHeading));
        var (goal, _) = StageShape.Transform(g, side, ball.Goal, 0f);
        var image = new DraftBall(start, step, colour) { Length = ball.Length, Turns = ball.Turns, Goal = goal };
        foreach (var cell in ball.Cells)
        {
            var (c, _) = StageShape.Transform(g, side, cell, 0f);
            image.Cells.Add(c);
            if (c == goal || _pending.ContainsKey(c)) continue;
            if (!_draft.IsPassable(c, colour)) return null;
        }
        foreach (var (c, u) in _pending) image.Placed.Add((c, u, _pendingRoles[c]));
        Commit(image);
        return image;
    }

    private static UnitInfo Local(UnitInfo u)
    {
        var c = u.Clone();
        c.Position = default;
        return c;
    }

    /// <summary>The step after a matching board, by the same arithmetic as the simulation's (headings in 45° steps).</summary>
    public static Vec2i Reflect(Vec2i step, UnitInfo board)
    {
        if (board.BoardType == BoardType.AllReclect) return -step;
        int line = (int)MathF.Round(board.Rotation) + (board.BoardType == BoardType.Fond ? 90 : 0);
        return Directions.FromAngle(2 * line - Directions.Angle(step));
    }

    private bool PickLauncher(Vec2i[] steps, out Vec2i start, out Vec2i step)
    {
        for (int attempt = 0; attempt < 40; attempt++)
        {
            var c = new Vec2i(_rng.Next(_draft.Side), _rng.Next(_draft.Side));
            if (!_draft.CanHold(c, PlateRole.Fixed) || _draft.IsLanded(c)) continue;
            var s = steps[_rng.Next(steps.Length)];
            if (!_draft.InBoard(c + s * MinRun)) continue;
            start = c;
            step = s;
            return true;
        }
        start = default;
        step = default;
        return false;
    }

    /// <summary>How many cells the ball can fly straight from <paramref name="from"/> without meeting anything that acts on it.</summary>
    private int Run(Vec2i from, Vec2i step, LightAttribute colour, Vec2i start, Vec2i step0)
    {
        int n = 0;
        var c = from;
        while (true)
        {
            c += step;
            if (!_draft.InBoard(c)) return n;
            if (c == start && step == step0) return n;
            var u = _pending.GetValueOrDefault(c);
            if (u != null ? !PassesOver(u, colour) : !_draft.IsPassable(c, colour)) return n;
            n++;
        }
    }

    private static bool PassesOver(UnitInfo u, LightAttribute colour)
    {
        bool match = LightAttributeRule.IsMatch(colour, u.Attribute);
        return u.PlateUnitType switch
        {
            PlateUnitType.Board or PlateUnitType.Goal => !match,
            PlateUnitType.Obstacle => match,
            _ => true,
        };
    }

    /// <summary>Whether a goal can end a run from <paramref name="from"/> after exactly <paramref name="remaining"/> more steps.</summary>
    private bool CanEnd(Vec2i from, Vec2i step, BallPlan plan, int remaining, Vec2i turnCell)
    {
        if (remaining < 1) return false;
        var goal = from + step * remaining;
        if (!_draft.InBoard(goal) || goal == turnCell) return false;
        for (int j = 1; j < remaining; j++)
        {
            var c = from + step * j;
            if (c == turnCell) return false;
            if (_pending.TryGetValue(c, out var u) ? !PassesOver(u, plan.Colour) : !_draft.IsPassable(c, plan.Colour)) return false;
        }
        return GoalFits(goal, plan);
    }

    private bool GoalFits(Vec2i c, BallPlan plan)
    {
        if (!CanStage(c, PlateRole.Fixed)) return false;
        return !_draft.WouldDisturb(c, new UnitInfo(c, 0f, PlateUnitType.Goal, plan.GoalColour));
    }

    private bool CanStage(Vec2i c, PlateRole role)
    {
        if (_pending.ContainsKey(c) || _own.Contains(c)) return false;
        if (!_draft.CanHold(c, role)) return false;
        int plateCell = _draft.PlateCellOf(c);
        foreach (var (cell, r) in _pendingRoles)
        {
            if (_draft.PlateCellOf(cell) == plateCell && r != role) return false;
        }
        return true;
    }

    private void Stage(Vec2i c, UnitInfo unit, PlateRole role)
    {
        _pending[c] = unit;
        _pendingRoles[c] = role;
    }

    private void Walk(Vec2i c)
    {
        _own.Add(c);
        _cells.Add(c);
    }

    private void Commit(DraftBall ball)
    {
        if (ball.Placed.Count == 0)
        {
            foreach (var (c, unit) in _pending) ball.Placed.Add((c, unit, _pendingRoles[c]));
        }
        foreach (var (c, unit) in _pending) _draft.Put(c, unit, _pendingRoles[c]);
        foreach (var c in ball.Cells) _draft.Land(c, ball.Colour);
        _draft.Balls.Add(ball);
    }
}
