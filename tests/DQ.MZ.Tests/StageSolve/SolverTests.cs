/*
 * Tests the stage solver in two ways: against hand-made stages whose results are known, and
 * against a plain exhaustive search on random small stages. The known stages also cover the limits
 * that stop a search early and the board that needs no plate. For the random comparison,
 * RandomStage draws a stage from a seed, BruteForce counts its solutions by trying every
 * placement, and the solver must report the same figures. Counters kept across the samples make
 * sure that enough of the stages were real puzzles.
 */
using CsCheck;
using DQ.MZ.DataModel;
using DQ.MZ.StageEvaluate;
using DQ.MZ.StageSolve;
using Nexo;
using static DQ.MZ.Tests.StageSolve.SolverStages;

namespace DQ.MZ.Tests.StageSolve;

public class SolverTests
{
    /// <summary>
    /// A stage that can't be cleared is expected to report -1 as its fewest plates, not 0, which
    /// stands for a board that clears with nothing placed.
    /// </summary>
    public static TheoryData<string, StageInfo, bool, int, int, bool> KnownStages() => new()
    {
        // name, stage, clearable, fewest plates, solutions, three stars
        { "unique", Unique, true, 1, 1, true },
        { "two ways", TwoWays, true, 1, 2, true },
        { "no way", NoWay, false, -1, 0, false },
        { "fewer plates than the answer", ShorterThanAnswer, true, 1, 2, true },
        { "launcher from the pallet", PlacedLauncher, true, 1, 4, true },
    };

    [Theory]
    [MemberData(nameof(KnownStages))]
    public void Solver_reports_what_hand_made_stages_are_known_to_hold(string name, StageInfo stage, bool clearable, int fewest, int solutions, bool threeStars)
    {
        var r = StageSolver.Solve(stage);

        Assert.True(r.Complete, name);
        Assert.Equal(clearable, r.Clearable);
        Assert.Equal(fewest, r.FewestPlates);
        Assert.Equal(solutions, r.Solutions);
        Assert.Equal(threeStars, r.ThreeStars);
        Assert.True(r.Nodes > 0);
        // Without a clear there is no example to replay, so the test ends once the list is seen to
        // be empty.
        if (!clearable)
        {
            Assert.Empty(r.Example);
            return;
        }
        // The example is a real clear, placed as the player would place it.
        var plates = StageBoard.GetPlates(stage, withAnswer: false);
        // The example is put on the board without the stage's own answer, so the evaluator
        // confirms the clear from the solver's plates alone.
        foreach (var a in r.Example) plates.Add(EvaluatedPlate.Placed(stage.SourcePlateInfos[a.AnserIndex], a.FixedInfo));
        Assert.True(StageEvaluator.EvaluatePlates(plates, stage.SeparateNum, stage.PlateSeparateNum)!.CanClear);
        Assert.Equal(fewest, r.Example.Count);
    }

    [Fact]
    public void The_unique_solution_is_the_answer_and_the_fewer_plate_one_is_found_first()
    {
        var unique = StageSolver.Solve(Unique);
        var a = Assert.Single(unique.Example);
        Assert.Equal(new PlateTransform(new Vec2i(1, 0), 0f), a.FixedInfo);

        var shorter = StageSolver.Solve(ShorterThanAnswer);
        // The stored answer has two plates while the example has one, so the example can't simply
        // be the answer handed back.
        Assert.Equal(2, shorter.AnswerPlates);
        var first = Assert.Single(shorter.Example);
        Assert.Equal(0, first.AnserIndex);
        Assert.Equal(new Vec2i(1, 0), first.FixedInfo.Position);
    }

    [Fact]
    public void Budget_and_cap_stop_the_search_and_say_so()
    {
        // TwoWays needs more than two nodes, so the search stops with the node count exactly at
        // the budget.
        var starved = StageSolver.Solve(TwoWays, new SolverOptions { NodeBudget = 2 });
        Assert.True(starved.BudgetHit);
        Assert.False(starved.Complete);
        Assert.Equal(2, starved.Nodes);

        // The stage has two solutions. A cap of 1 stops at the first, and the result must not pass
        // for a full count.
        var capped = StageSolver.Solve(TwoWays, new SolverOptions { SolutionCap = 1 });
        Assert.True(capped.CapReached);
        Assert.Equal(1, capped.Solutions);
        Assert.False(capped.Complete);

        // A stopped search is never taken for a whole one.
        using var stop = new CancellationTokenSource();
        // Cancelled before the search starts, so no node is visited. Cancellation is reported
        // through BudgetHit, just as a spent budget is.
        stop.Cancel();
        var stopped = StageSolver.Solve(TwoWays, new SolverOptions { Cancel = stop.Token });
        Assert.True(stopped.BudgetHit);
        Assert.False(stopped.Complete);
        Assert.Equal(0, stopped.Nodes);
    }

    [Fact]
    public void A_stage_that_clears_with_nothing_placed_needs_no_plate()
    {
        // The launcher at unit (1, 1) fires east and the goal stands at unit (7, 1) in the same
        // row, so the bare board clears. That one board is the single node counted.
        var open = Stage(3, 3, [Fixed(0, 0, Launcher(1, 1, 0f)), Fixed(2, 0, Goal(1, 1))], [], []);
        var r = StageSolver.Solve(open);
        Assert.True(r.Clearable);
        Assert.Equal(0, r.FewestPlates);
        Assert.Equal(1, r.Nodes);
    }

    /// <summary>
    /// The pruning claims that trying plates only where the balls land, in the order of first landing, misses
    /// no solution and meets none twice. Random small stages are solved both ways: by the solver and by
    /// trying every set of up to two placements on the free cells.
    /// </summary>
    [Fact]
    public void Solver_agrees_with_trying_every_placement_on_small_random_stages()
    {
        // These count clearable stages, stages needing two plates and stages with several
        // solutions. They are checked after the sampling, since agreement on unsolvable stages
        // alone would prove little.
        int clearable = 0, twoPlates = 0, several = 0;
        Gen.Int[0, int.MaxValue].Sample(seed =>
        {
            var stage = RandomStage(new Random(seed));
            var expected = BruteForce(stage, 2);
            if (expected == null) return true; // cleared with nothing placed: not a puzzle
            // MaxPlates has to equal the limit given to BruteForce, or the two would search
            // different sets. The high cap keeps the count from being cut short, and a search that
            // stops anyway fails on Complete.
            var r = StageSolver.Solve(stage, new SolverOptions { MaxPlates = 2, SolutionCap = 10_000 });
            if (expected.Value.clearable) Interlocked.Increment(ref clearable);
            if (expected.Value.fewest == 2) Interlocked.Increment(ref twoPlates);
            if (expected.Value.solutions > 1) Interlocked.Increment(ref several);
            // Where nothing clears, both fewest counts stay at -1 in BruteForce, so the solver has
            // to report -1 for them too.
            return r.Complete && r.Clearable == expected.Value.clearable && r.FewestPlates == expected.Value.fewest &&
                   r.Solutions == expected.Value.solutions && r.FewestSameStepPlates == expected.Value.fewestSameStep;
        }, iter: 400, threads: 1);
        // The comparison means something only if the sample holds real puzzles of each sort.
        Assert.True(clearable >= 40 && twoPlates >= 5 && several >= 5, "clearable " + clearable + ", two plates " + twoPlates + ", several solutions " + several);
    }

    /// <summary>
    /// Half the stages are clutter, for variety; the other half are laid out so that mirrors have a
    /// fair chance of solving them.
    /// </summary>
    private static StageInfo RandomStage(Random rng) => rng.Next(2) == 0 ? RandomClutter(rng) : RandomBends(rng);

    /// <summary>A 3 × 3 board of 2-unit plates: a launcher, a goal elsewhere, and mirror plates that may bend the ball there once or twice.</summary>
    private static StageInfo RandomBends(Random rng)
    {
        // A shuffled list of cell numbers gives each fixed plate a cell of its own. Cell 5 on this
        // board is column 5 % 3 = 2, row 5 / 3 = 1.
        var cells = Enumerable.Range(0, 9).OrderBy(_ => rng.Next()).ToList();
        Vec2i Unit() => new(rng.Next(2), rng.Next(2));
        var fixedPlates = new List<FixedPlateInfo>
        {
            Fixed(cells[0] % 3, cells[0] / 3, new UnitInfo(Unit(), rng.Next(4) * 90f, PlateUnitType.Launcher, LightAttribute.Red)),
            Fixed(cells[1] % 3, cells[1] / 3, Goal(rng.Next(2), rng.Next(2))),
        };
        // One stage in three also gets a fixed mirror, at 45° or 135°.
        if (rng.Next(3) == 0) fixedPlates.Add(Fixed(cells[2] % 3, cells[2] / 3, Mirror(rng.Next(2), rng.Next(2), 45f + 90f * rng.Next(2))));
        var pallet = new List<PlateInfo> { new([Mirror(rng.Next(2), rng.Next(2), 45f)]) };
        // Half the stages get a second pallet plate: a red board at 0°, 45°, 90° or 135°, of board
        // type 0, 1 or 2.
        if (rng.Next(2) == 0) pallet.Add(new PlateInfo([Mirror(rng.Next(2), rng.Next(2), 45f * rng.Next(4), LightAttribute.Red, (BoardType)rng.Next(3))]));
        return Stage(3, 2, [.. fixedPlates], [.. pallet], []);
    }

    /// <summary>Anything anywhere: a launcher, goals, boards of every kind and colour, obstacles, plates with launchers.</summary>
    private static StageInfo RandomClutter(Random rng)
    {
        // A board of 2 × 2 plates gets 3-unit plates and one of 3 × 3 gets 2-unit plates, so the
        // side is 6 units either way.
        int board = rng.Next(2, 4);
        int plate = board == 2 ? 3 : 2;
        var colours = new[] { LightAttribute.Red, LightAttribute.Blue, LightAttribute.Almighty };
        // Seven in ten units are red, like the launchers, so that most boards and goals can affect
        // the ball. Blue and Almighty share the rest evenly.
        LightAttribute Colour() => colours[rng.Next(10) < 7 ? 0 : 1 + rng.Next(2)];
        Vec2i Cell() => new(rng.Next(plate), rng.Next(plate));
        float Heading() => rng.Next(8) * 45f;
        // Of ten draws, six give a board, two a goal and one an obstacle. The last gives a
        // launcher on a pallet plate but an obstacle on a fixed one.
        UnitInfo Thing(bool pallet)
        {
            int kind = rng.Next(10);
            var c = Cell();
            if (kind < 6) return new UnitInfo(c, Heading(), PlateUnitType.Board, Colour(), (BoardType)rng.Next(3));
            if (kind < 8) return new UnitInfo(c, 0f, PlateUnitType.Goal, Colour());
            if (kind < 9 || !pallet) return new UnitInfo(c, 0f, PlateUnitType.Obstacle, Colour());
            return new UnitInfo(c, Heading(), PlateUnitType.Launcher, LightAttribute.Red);
        }
        // Draws n units but drops any that falls on a taken position, so the plate may hold fewer.
        // No two units of a plate share a position.
        UnitInfo[] Units(int n, bool pallet, UnitInfo? first)
        {
            var list = new List<UnitInfo>();
            if (first != null) list.Add(first);
            for (int i = 0; i < n; i++)
            {
                var u = Thing(pallet);
                if (list.All(o => o.Position != u.Position)) list.Add(u);
            }
            return [.. list];
        }

        var cells = Enumerable.Range(0, board * board).OrderBy(_ => rng.Next()).ToList();
        // One or two fixed plates on the small board, one to three on the larger, so at least two
        // cells stay free for placements.
        int fixedCount = rng.Next(1, board == 2 ? 3 : 4);
        var fixedPlates = new List<FixedPlateInfo>();
        for (int i = 0; i < fixedCount; i++)
        {
            // Only the first fixed plate is given a launcher, which ensures a ball on every stage.
            var first = i == 0 ? new UnitInfo(Cell(), Heading(), PlateUnitType.Launcher, LightAttribute.Red) : null;
            // The second fixed plate draws one to three units and so is never empty; the others
            // draw none to two.
            var units = Units(rng.Next(0, 3) + (i == 1 ? 1 : 0), false, first);
            fixedPlates.Add(new FixedPlateInfo(new PlateTransform(new Vec2i(cells[i] % board, cells[i] / board), 0f), new PlateInfo(units)));
        }
        var pallet = new List<PlateInfo>();
        for (int i = rng.Next(1, 3); i > 0; i--) pallet.Add(new PlateInfo(Units(rng.Next(1, 3), true, null)));
        return Stage(board, plate, [.. fixedPlates], [.. pallet], []);
    }

    /// <summary>Every assignment of up to <paramref name="max"/> plate variants to free cells; null when the bare board already clears.</summary>
    private static (bool clearable, int fewest, int solutions, int fewestSameStep)? BruteForce(StageInfo stage, int max)
    {
        // Cells are numbered row by row, c standing for (c % n, c / n). Cells under a fixed plate
        // are left out, as nothing may be placed there.
        int n = stage.SeparateNum;
        var fixedPlates = StageBoard.GetPlates(stage, withAnswer: false);
        var free = Enumerable.Range(0, n * n).Where(c => fixedPlates.All(p => p.PlateTransform.Position != new Vec2i(c % n, c / n))).ToList();
        var variants = PlateVariants.Build(stage.SourcePlateInfos, stage.PlateSeparateNum);

        // Evaluates the fixed plates plus the given set, leaving out the entry at index skip; -1
        // leaves out none. The out value tells whether the move distances were equal, and is set
        // whether or not the board clears.
        bool Clears(List<(int cell, PlateVariant v)> set, int skip, out bool same)
        {
            var plates = new List<IEvaluatedPlate>(fixedPlates);
            for (int i = 0; i < set.Count; i++)
            {
                if (i == skip) continue;
                var (cell, v) = set[i];
                plates.Add(EvaluatedPlate.Placed(stage.SourcePlateInfos[v.PalletIndex], new PlateTransform(new Vec2i(cell % n, cell / n), v.Rotation)));
            }
            var r = StageEvaluator.EvaluatePlates(plates, n, stage.PlateSeparateNum)!;
            same = r.IsSameMoveDistance;
            return r.CanClear;
        }

        if (Clears([], -1, out _)) return null;
        bool clearable = false;
        int fewest = -1, solutions = 0, fewestSame = -1;
        var current = new List<(int, PlateVariant)>();
        // Walks the sets depth first. Going on from i + 1 gives cells in rising order, so cells 0
        // and 2 are met as 0 then 2 but not again as 2 then 0, and no cell is used twice. The same
        // variant may stand on several cells.
        void Visit(int from)
        {
            if (current.Count > 0 && Clears(current, -1, out bool same))
            {
                clearable = true;
                if (fewest < 0 || current.Count < fewest) fewest = current.Count;
                // Recorded before the test for needless plates, so a set with a spare plate can
                // count here though it is no solution.
                if (same && (fewestSame < 0 || current.Count < fewestSame)) fewestSame = current.Count;
                // A clear is a solution only if every plate matters: each is left out in turn, and
                // if the board still clears without it, the set is not counted.
                bool needed = true;
                for (int j = 0; j < current.Count && needed; j++) needed = !Clears(current, j, out _);
                if (needed) solutions++;
            }
            // The depth limit comes after the evaluation, so sets of exactly max plates are still
            // judged.
            if (current.Count == max) return;
            for (int i = from; i < free.Count; i++)
            {
                foreach (var v in variants)
                {
                    current.Add((free[i], v));
                    Visit(i + 1);
                    // Takes the plate off again, so the next variant starts from the same set.
                    current.RemoveAt(current.Count - 1);
                }
            }
        }
        Visit(0);
        return (clearable, fewest, solutions, fewestSame);
    }
}
