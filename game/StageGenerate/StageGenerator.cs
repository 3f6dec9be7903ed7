using DQ.MZ.DataModel;
using DQ.MZ.StageSolve;
using Nexo;

namespace DQ.MZ.StageGenerate;

/// <summary>
/// Builds one stage from a recipe. The intended solution comes first: every ball is routed from its
/// launcher to a goal of its colour, all with the same length, turning on fixed boards and on boards that
/// then go to the pallet. Units that do nothing on the way and walls off it dress the board. The stage is
/// kept only when the content checks pass and the solver finds the answer to be its only solution.
/// </summary>
public static class StageGenerator
{
    /// <summary>The solver settings the effort of a stage is measured with; verify-content uses the same.</summary>
    public static SolverOptions EffortOptions => EffortOptionsStoppedBy(default);

    /// <summary>The same settings, for a search that <paramref name="cancel"/> may stop early.</summary>
    public static SolverOptions EffortOptionsStoppedBy(CancellationToken cancel) => new() { Cancel = cancel };

    /// <summary>
    /// Boards the generator lets one check evaluate. A candidate whose search runs longer is dropped: it
    /// would make generation slow, and the puzzles it finds in time are hard enough. A check that ends
    /// within this budget reports what a run with <see cref="EffortOptions"/> reports.
    /// </summary>
    public const long CheckBudget = 400_000;

    private const int RouteTries = 80;
    private const int RepairRounds = 5;

    /// <summary>One try: a stage that passes every check, or null.</summary>
    public static StageCandidate? TryBuild(StageRecipe recipe, Random rng) => TryBuild(recipe, rng, out _);

    /// <summary>One try; <paramref name="failure"/> names the step that failed (for the generator's log).</summary>
    public static StageCandidate? TryBuild(StageRecipe recipe, Random rng, out string failure) => TryBuild(recipe, rng, out failure, default);

    /// <summary>The same, stopped early by <paramref name="cancel"/> (then it gives nothing).</summary>
    public static StageCandidate? TryBuild(StageRecipe recipe, Random rng, out string failure, CancellationToken cancel)
    {
        var draft = new StageDraft(recipe.Board, recipe.Plate);
        var builder = new RouteBuilder(draft, rng) { MinRun = recipe.Plate >= 4 || recipe.Showpiece ? 2 : 1 + rng.Next(2), PreferShared = recipe.WhiteMirror };
        failure = "routes";
        if (!Route(draft, builder, recipe, rng)) return null;
        failure = "no shared white board";
        if (recipe.WhiteMirror && !HasSharedWhiteBoard(draft)) return null;

        Decorate(draft, recipe, rng);
        Block(draft, recipe, rng);
        var stage = StageComposer.Compose(draft, rng, recipe.TurnAnswers, [], recipe.RequiredKiren);
        int answers = stage.AnserPlateInfos.Length;
        failure = "answer plates";
        if (answers < recipe.AnswerMin || answers > recipe.AnswerMax) return null;
        failure = "content checks";
        if (ContentChecks.CheckPuzzle(stage).Count > 0) return null;

        failure = "other solutions";
        var solve = Repair(ref stage, recipe, rng, cancel);
        if (solve == null) return null;
        for (int d = 0; d < recipe.Distractors; d++)
        {
            for (int attempt = 0; attempt < 4; attempt++)
            {
                var plate = Distractor(stage, rng);
                if (plate == null) continue;
                var tried = WithPalletPlate(stage, plate.Value, rng.Next(stage.SourcePlateInfos.Length + 1));
                var check = StageSolver.Solve(tried, CheckOptions(keep: false, cancel));
                if (!IsUnique(check, recipe)) continue;
                stage = tried;
                solve = check;
                break;
            }
        }
        failure = "content checks";
        if (ContentChecks.CheckPuzzle(stage).Count > 0) return null;
        failure = "";
        return new StageCandidate(stage, solve, StageShape.SymmetryKey(stage), StageShape.Idea(stage), LongestPath(stage));
    }

    /// <summary>The longest path of a ball on the solved board.</summary>
    public static int LongestPath(in StageInfo stage)
    {
        var sim = ContentChecks.Evaluate(stage, ContentChecks.AnswerOrder(stage.AnserPlateInfos.Length, false), -1);
        return sim == null || sim.LightBallResults.Count == 0 ? 0 : sim.LightBallResults.Max(b => b.TotalMoveDistance);
    }

    /// <summary>
    /// The effort settings with the generator's budget. The cap only ever stops a search that has found
    /// other solutions, so a unique stage is searched to its end, as with <see cref="EffortOptions"/>.
    /// </summary>
    private static SolverOptions CheckOptions(bool keep, CancellationToken cancel) => new()
    {
        Cancel = cancel,
        SolutionCap = EffortOptions.SolutionCap,
        NodeBudget = Math.Min(CheckBudget, EffortOptions.NodeBudget),
        KeepSolutions = keep,
        MaxPlates = EffortOptions.MaxPlates,
    };

    private static bool IsUnique(SolveResult r, StageRecipe recipe) =>
        r.Complete && r.ThreeStars && r.FewestPlates == r.AnswerPlates && r.Solutions >= 1 && r.Solutions <= recipe.MaxSolutions;

    // ---- Routes ----

    private static bool Route(StageDraft draft, RouteBuilder builder, StageRecipe recipe, Random rng)
    {
        var plans = PlanBalls(recipe, rng);
        int group = Math.Max(1, recipe.Symmetry);
        int length = -1;
        for (int b = 0; b < plans.Count; b += group)
        {
            DraftBall? ball = null;
            var via = b == 1 && recipe.WhiteMirror ? WhiteBoard(draft) : null;
            for (int t = 0; t < RouteTries && ball == null; t++)
            {
                ball = via is { } cell
                    ? builder.TryRouteVia(plans[b], length, cell)
                    : builder.TryRoute(plans[b], length, recipe.MinLength, recipe.MaxLength);
            }
            if (ball == null) return false;
            length = ball.Length;
            for (int k = 1; k < group && b + k < plans.Count; k++)
            {
                // Half a turn for pairs; quarter turns for fours.
                int g = group == 2 ? 2 : k;
                if (builder.TryImage(ball, g, plans[b + k].Colour) == null) return false;
            }
        }
        return true;
    }

    private static List<BallPlan> PlanBalls(StageRecipe recipe, Random rng)
    {
        int n = recipe.Balls.Length;
        int group = Math.Max(1, recipe.Symmetry);
        var turns = new int[n];
        for (int b = 0; b < n; b++) turns[b] = b % group == 0 ? rng.Next(recipe.TurnsMin, recipe.TurnsMax + 1) : turns[b - b % group];

        // Answer turns go to the balls that are routed (images copy theirs), spread as evenly as the turns allow.
        var answer = new bool[n][];
        for (int b = 0; b < n; b++) answer[b] = new bool[turns[b]];
        int left = recipe.AnswerTurns;
        if (recipe.WhiteMirror && left > 0)
        {
            // The white board is an answer turn of the first ball.
            answer[0][rng.Next(turns[0])] = true;
            left--;
        }
        var routed = Enumerable.Range(0, n).Where(b => b % group == 0).ToList();
        for (int round = 0; left > 0 && round < 32; round++)
        {
            foreach (int b in routed.OrderBy(_ => rng.Next()))
            {
                if (left <= 0) break;
                var free = Enumerable.Range(0, turns[b]).Where(t => !answer[b][t]).ToList();
                if (free.Count == 0) continue;
                answer[b][free[rng.Next(free.Count)]] = true;
                // An image ball repeats the turn: the same plate, turned, serves both.
                left--;
            }
        }

        var plans = new List<BallPlan>();
        bool backUsed = false;
        for (int b = 0; b < n; b++)
        {
            var source = b - b % group;
            var list = new List<TurnPlan>();
            for (int t = 0; t < turns[b]; t++)
            {
                var kind = rng.NextDouble() < recipe.FondShare ? BoardType.Fond : BoardType.Reflection;
                bool white = recipe.WhiteMirror && b == 0 && answer[source][t] && !list.Any(p => p.Almighty);
                list.Add(new TurnPlan(answer[source][t], kind, white));
            }
            // The second ball's first turn is the first ball's white board, a plate of the answer.
            if (recipe.WhiteMirror && b == 1 && list.Count > 0) list[0] = list[0] with { Answer = true, Kind = BoardType.Reflection, Almighty = true };
            var plain = Enumerable.Range(0, list.Count).Where(i => !list[i].Almighty).ToList();
            if (recipe.BackReflect && !backUsed && b == 0 && plain.Count > 0)
            {
                int at = plain[rng.Next(plain.Count)];
                list[at] = list[at] with { Kind = BoardType.AllReclect };
                backUsed = true;
            }
            var goal = recipe.WhiteGoal && b == 0 ? LightAttribute.Almighty : recipe.Balls[b];
            plans.Add(new BallPlan(recipe.Balls[b], b < recipe.DiagonalBalls || (group > 1 && source < recipe.DiagonalBalls), list, goal));
        }
        return plans;
    }

    private static Vec2i? WhiteBoard(StageDraft draft)
    {
        foreach (var (cell, unit) in draft.Units)
        {
            if (unit.PlateUnitType == PlateUnitType.Board && unit.Attribute == LightAttribute.Almighty) return cell;
        }
        return null;
    }

    /// <summary>A white board that turns balls of two colours.</summary>
    private static bool HasSharedWhiteBoard(StageDraft draft)
    {
        foreach (var (cell, unit) in draft.Units)
        {
            if (unit.PlateUnitType != PlateUnitType.Board || unit.Attribute != LightAttribute.Almighty) continue;
            if (draft.Balls.Where(b => b.Cells.Contains(cell)).Select(b => b.Colour).Distinct().Count() >= 2) return true;
        }
        return false;
    }

    // ---- Dressing ----

    private static void Decorate(StageDraft draft, StageRecipe recipe, Random rng)
    {
        var colours = recipe.Balls.Where(c => c != LightAttribute.Almighty).Distinct().ToArray();
        var spare = new[] { LightAttribute.Red, LightAttribute.Yellow, LightAttribute.Green, LightAttribute.Blue, LightAttribute.Purple }
            .Where(c => !colours.Contains(c)).ToArray();
        var cells = new List<Vec2i>();
        for (int y = 0; y < draft.Side; y++)
            for (int x = 0; x < draft.Side; x++)
                cells.Add(new Vec2i(x, y));
        rng.Shuffle(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(cells));

        int gates = recipe.Gates, walls = recipe.Walls, crossings = recipe.Crossings, extras = recipe.AnswerExtras, decorations = recipe.Decorations;
        foreach (var c in cells)
        {
            if (draft.UnitAt(c) != null) continue;
            var role = draft.Roles[draft.PlateCellOf(c)];
            bool landed = draft.IsLanded(c);
            if (landed)
            {
                var landing = draft.Balls.Where(b => b.Cells.Contains(c)).Select(b => b.Colour).Distinct().ToArray();
                if (gates > 0 && landing.Length == 1 && landing[0] != LightAttribute.Almighty && role != PlateRole.Answer)
                {
                    if (TryPut(draft, c, new UnitInfo(c, 0f, PlateUnitType.Obstacle, landing[0]), PlateRole.Fixed)) gates--;
                    continue;
                }
                if (crossings > 0 && role != PlateRole.Answer && !landing.Contains(LightAttribute.Almighty))
                {
                    var others = colours.Concat(spare).Where(o => !landing.Contains(o)).ToArray();
                    if (others.Length == 0) continue;
                    var colour = others[rng.Next(Math.Min(others.Length, colours.Length + 1))];
                    var kind = rng.Next(4) == 0 ? BoardType.Fond : BoardType.Reflection;
                    if (TryPut(draft, c, new UnitInfo(c, rng.Next(4) * 45f, PlateUnitType.Board, colour, kind), PlateRole.Fixed)) crossings--;
                }
                continue;
            }
            if (role == PlateRole.Answer)
            {
                if (extras <= 0) continue;
                // The plate's own colour, so that a wrong turn of the plate catches the ball.
                var colour = colours.Length > 0 ? colours[rng.Next(colours.Length)] : LightAttribute.Red;
                var unit = rng.Next(3) == 0
                    ? new UnitInfo(c, 0f, PlateUnitType.Obstacle, LightAttribute.Rejector)
                    : new UnitInfo(c, rng.Next(4) * 45f, PlateUnitType.Board, colour, rng.NextDouble() < recipe.FondShare ? BoardType.Fond : BoardType.Reflection);
                if (TryPut(draft, c, unit, PlateRole.Answer)) extras--;
                continue;
            }
            if (walls > 0 && NextToPath(draft, c))
            {
                if (TryPut(draft, c, new UnitInfo(c, 0f, PlateUnitType.Obstacle, LightAttribute.Rejector), PlateRole.Fixed)) walls--;
                continue;
            }
            if (decorations > 0 && role is PlateRole.Fixed or PlateRole.Blocked)
            {
                var pool = colours.Length > 0 ? colours : [LightAttribute.Red];
                int kind = rng.Next(4);
                var unit = kind == 0 && recipe.DecorateWithObstacles ? new UnitInfo(c, 0f, PlateUnitType.Obstacle, pool[rng.Next(pool.Length)])
                    : kind == 1 && recipe.DecorateWithChangers ? new UnitInfo(c, 0f, PlateUnitType.ColorChanger, pool[rng.Next(pool.Length)])
                    : new UnitInfo(c, rng.Next(4) * 45f, PlateUnitType.Board, pool[rng.Next(pool.Length)], rng.NextDouble() < recipe.FondShare ? BoardType.Fond : BoardType.Reflection);
                if (TryPut(draft, c, unit, PlateRole.Fixed)) decorations--;
            }
        }
    }

    private static bool TryPut(StageDraft draft, Vec2i c, UnitInfo unit, PlateRole role)
    {
        if (!draft.CanHold(c, role) || draft.WouldDisturb(c, unit)) return false;
        draft.Put(c, unit, role);
        return true;
    }

    private static bool NextToPath(StageDraft draft, Vec2i c)
    {
        foreach (var s in Directions.Axis)
        {
            if (draft.IsLanded(c + s)) return true;
        }
        return false;
    }

    private static void Block(StageDraft draft, StageRecipe recipe, Random rng)
    {
        var crossed = draft.CrossedPlateCells();
        for (int cell = 0; cell < draft.Roles.Length; cell++)
        {
            if (draft.Roles[cell] != PlateRole.Free) continue;
            double chance = crossed.Contains(cell) ? recipe.BlockOnPath : recipe.BlockOffPath;
            if (rng.NextDouble() < chance) draft.Roles[cell] = PlateRole.Blocked;
        }
    }

    // ---- Uniqueness ----

    /// <summary>
    /// Solves the stage; while other solutions remain, puts an empty fixed plate on a free cell one of them
    /// uses and the answer does not. Null when the stage cannot be made to have the answer alone.
    /// </summary>
    private static SolveResult? Repair(ref StageInfo stage, StageRecipe recipe, Random rng, CancellationToken cancel)
    {
        for (int round = 0; round <= RepairRounds; round++)
        {
            var solve = StageSolver.Solve(stage, CheckOptions(keep: true, cancel));
            if (solve.BudgetHit) return null;
            if (IsUnique(solve, recipe)) return solve;
            if (round == RepairRounds) return null;
            var answerCells = stage.AnserPlateInfos.Select(a => a.FixedInfo.Position).ToHashSet();
            bool blocked = false;
            foreach (var other in solve.Found)
            {
                // One cell of every other solution that the answer does not use.
                var current = stage;
                var foreign = other.Select(a => a.FixedInfo.Position).Where(p => !answerCells.Contains(p) && !IsTaken(current, p)).ToList();
                if (foreign.Count == 0) continue;
                stage = WithBlockedCell(stage, foreign[rng.Next(foreign.Count)]);
                blocked = true;
            }
            if (!blocked) return null;
        }
        return null;
    }

    private static StageInfo WithBlockedCell(in StageInfo stage, Vec2i cell)
    {
        var list = stage.FixedPlateInfos.ToList();
        list.Add(new FixedPlateInfo(new PlateTransform(cell, 0f), new PlateInfo([])));
        // Cell order, as the composer writes them; an empty plate fires no ball, so the ball order stays.
        int board = stage.SeparateNum;
        list.Sort((a, b) => Index(a.FixedInfo.Position, board).CompareTo(Index(b.FixedInfo.Position, board)));
        return stage with { FixedPlateInfos = [.. list] };
    }

    private static int Index(Vec2i p, int board) => p.y * board + p.x;

    private static bool IsTaken(in StageInfo stage, Vec2i cell)
    {
        foreach (var f in stage.FixedPlateInfos)
        {
            if (f.FixedInfo.Position == cell) return true;
        }
        return false;
    }

    // ---- Distractors ----

    /// <summary>A pallet plate that looks like it could belong: an answer plate changed a little, or a small plate of the stage's colours.</summary>
    private static PlateInfo? Distractor(in StageInfo stage, Random rng)
    {
        int p = stage.PlateSeparateNum;
        var pallet = stage.SourcePlateInfos;
        var colours = ContentColours(stage);
        UnitInfo[] units;
        var source = pallet[rng.Next(pallet.Length)].UnitInfos.Select(u => u.Clone()).ToArray();
        var boards = source.Where(u => u.PlateUnitType == PlateUnitType.Board).ToArray();
        switch (rng.Next(5))
        {
            case 0 when boards.Length > 0:
                var b0 = boards[rng.Next(boards.Length)];
                b0.BoardType = b0.BoardType == BoardType.Fond ? BoardType.Reflection : BoardType.Fond;
                units = source;
                break;
            case 1 when boards.Length > 0 && colours.Length > 1:
                var b1 = boards[rng.Next(boards.Length)];
                b1.Attribute = colours.Where(c => c != b1.Attribute).ElementAt(rng.Next(colours.Length - 1));
                units = source;
                break;
            case 2 when source.Length > 0:
                var moved = source[rng.Next(source.Length)];
                var empty = AllCells(p).Where(c => source.All(u => u.Position != c)).ToList();
                if (empty.Count == 0) return null;
                moved.Position = empty[rng.Next(empty.Count)];
                units = source;
                break;
            case 3 when source.Length > 0:
                // The mirror image: no turn makes it the plate it copies.
                foreach (var u in source)
                {
                    u.Position = new Vec2i(p - 1 - u.Position.x, u.Position.y);
                    u.Rotation = PlateUnits.Normal(180f - u.Rotation);
                }
                units = source;
                break;
            default:
                int count = 1 + rng.Next(2);
                var cells = AllCells(p).OrderBy(_ => rng.Next()).Take(count).ToList();
                units = cells.Select(c => new UnitInfo(c, rng.Next(4) * 45f, PlateUnitType.Board, colours[rng.Next(colours.Length)],
                    rng.Next(3) == 0 ? BoardType.Fond : BoardType.Reflection)).ToArray();
                break;
        }
        foreach (var other in pallet)
        {
            if (PlateUnits.TurnBetween(other.UnitInfos, PlateUnits.Turned(units, 0, p), p) >= 0) return null;
        }
        return new PlateInfo(PlateUnits.Turned(units, rng.Next(4) * 90, p));
    }

    private static LightAttribute[] ContentColours(in StageInfo stage)
    {
        var set = new SortedSet<LightAttribute>();
        foreach (var f in stage.FixedPlateInfos)
        {
            foreach (var u in f.PlateInfo.UnitInfos)
            {
                if (u.PlateUnitType == PlateUnitType.Launcher && u.Attribute != LightAttribute.Almighty) set.Add(u.Attribute);
            }
        }
        return set.Count > 0 ? [.. set] : [LightAttribute.Red];
    }

    private static IEnumerable<Vec2i> AllCells(int p)
    {
        for (int y = 0; y < p; y++)
            for (int x = 0; x < p; x++)
                yield return new Vec2i(x, y);
    }

    private static StageInfo WithPalletPlate(in StageInfo stage, PlateInfo plate, int slot)
    {
        var pallet = stage.SourcePlateInfos.ToList();
        pallet.Insert(slot, plate);
        var answers = stage.AnserPlateInfos.Select(a => new AnswerPlateInfo(a.FixedInfo, a.AnserIndex >= slot ? a.AnserIndex + 1 : a.AnserIndex)).ToArray();
        return stage with { SourcePlateInfos = [.. pallet], AnserPlateInfos = answers };
    }
}
