/*
 * Checks the stage generator against the solver, the content checks and the simulation, so that no
 * part is judged by its own word alone. The first test builds stages from fixed recipes and seeds,
 * then validates, solves and writes out the result. The second plans random ball routes, composes
 * them into a stage and compares the simulated balls with the plan. The third compares the
 * symmetry key of a stage with those of its turned and mirrored copies, which the helper at the
 * end rebuilds unit by unit.
 */
using CsCheck;
using DQ.MZ.DataModel;
using DQ.MZ.StageEvaluate;
using DQ.MZ.StageGenerate;
using DQ.MZ.StageSolve;
using Nexo;

namespace DQ.MZ.Tests.StageGenerate;

public class GeneratorTests
{
    public static TheoryData<int, int> Recipes() => new()
    {
        { 0, 5 }, { 0, 69 }, { 1, 20 }, { 1, 39 }, { 2, 0 }, { 2, 25 }, { 3, 3 }, { 4, 14 }, { 5, 41 },
    };

    /// <summary>What the generator keeps is a stage that passes every content check, with the answer as its one solution.</summary>
    [Theory]
    [MemberData(nameof(Recipes))]
    public void A_kept_stage_passes_every_check_and_has_the_answer_as_its_only_solution(int level, int index)
    {
        // A seed may yield no stage, so up to 400 attempts are made and the first stage built is
        // taken. The seed depends only on the fixed 3, the level, the index and the attempt, which
        // makes a failing pair repeatable.
        var recipe = LevelPlan.Recipe(level, index);
        StageCandidate? kept = null;
        for (int attempt = 0; attempt < 400 && kept == null; attempt++)
            kept = StageGenerator.TryBuild(recipe, new Random(StageSeeds.For(3, level, index, attempt)));
        Assert.NotNull(kept);

        var stage = kept.Stage;
        Assert.Empty(StageValidator.Validate(stage));
        Assert.Empty(ContentChecks.CheckPuzzle(stage));
        Assert.InRange(stage.AnserPlateInfos.Length, recipe.AnswerMin, recipe.AnswerMax);
        Assert.Equal(recipe.Board, stage.SeparateNum);
        Assert.Equal(recipe.Plate, stage.PlateSeparateNum);
        Assert.Equal(recipe.Balls.Length, ContentChecks.CountLaunchers(stage));
        var solve = StageSolver.Solve(stage);
        // Completeness comes first, because a solution count of 1 from a stopped search would not
        // rule out a second solution.
        Assert.True(solve.Complete);
        Assert.Equal(1, solve.Solutions);
        Assert.Equal(stage.AnserPlateInfos.Length, solve.FewestPlates);
        Assert.True(solve.ThreeStars);
        // The file form keeps it all.
        Assert.True(StageFile.TryParseStage(StageFile.WriteStage(stage), out var read, out _));
        // Comparing the written text reaches into the plate arrays, which C# would otherwise
        // compare by reference.
        Assert.Equal(StageFile.WriteStage(stage), StageFile.WriteStage(read));
    }

    /// <summary>The route builder's idea of a route (length, end in a goal) is the simulation's.</summary>
    [Fact]
    public void Built_routes_play_as_the_builder_planned_them()
    {
        // The whole case follows from the sampled seed, so a failing one can be replayed.
        // Returning false fails the sample.
        Gen.Int[0, int.MaxValue].Sample(seed =>
        {
            var rng = new Random(seed);
            var draft = new StageDraft(4, 4);
            var builder = new RouteBuilder(draft, rng) { MinRun = 2 };
            var colours = new[] { LightAttribute.Red, LightAttribute.Blue, LightAttribute.Almighty };
            // No ball has set a length yet. After each success the length of that ball is passed
            // on to the next TryRoute.
            int length = -1;
            var balls = new List<DraftBall>();
            for (int b = 0; b < 3; b++)
            {
                // One to four turns. Only the first may have board type 2, one time in four; the
                // other turns take type 0 or 1.
                var turns = Enumerable.Range(0, 1 + rng.Next(4))
                    .Select(i => new TurnPlan(rng.Next(2) == 0, (BoardType)(i == 0 && rng.Next(4) == 0 ? 2 : rng.Next(2)), false)).ToList();
                var plan = new BallPlan(colours[b], rng.Next(3) == 0, turns, colours[b]);
                DraftBall? ball = null;
                for (int tries = 0; tries < 30 && ball == null; tries++) ball = builder.TryRoute(plan, length);
                // A ball that finds no route in 30 tries ends the drawing, but the balls built
                // before it are still checked. With none built there is nothing to compare and the
                // sample passes.
                if (ball == null) break;
                length = ball.Length;
                balls.Add(ball);
            }
            if (balls.Count == 0) return true;
            var stage = StageComposer.Compose(draft, rng, true, [], 1);
            var sim = ContentChecks.Evaluate(stage, ContentChecks.AnswerOrder(stage.AnserPlateInfos.Length, false), -1)!;
            if (sim.LightBallResults.Count != balls.Count) return false;
            foreach (var ball in balls)
            {
                // Results are matched to balls by launcher position, not by list order. Single
                // throws if no result, or more than one, starts there.
                var r = sim.LightBallResults.Single(x => x.MoveInfos[0].UnitInfoSpacePosition == ball.Launcher);
                if (r.ResultState != LightBallResultState.ReachGoal || r.TotalMoveDistance != ball.Length || r.MoveInfos[^1].UnitInfoSpacePosition != ball.Goal) return false;
            }
            return true;
        }, iter: 200);
    }

    [Fact]
    public void Turned_and_mirrored_copies_of_a_stage_share_its_symmetry_key_and_other_stages_do_not()
    {
        var stage = TutorialStages.Second();
        string key = StageShape.SymmetryKey(stage);
        // A square has eight symmetries; the seven copies numbered 1 to 7 are held against the key
        // of the untouched stage.
        for (int g = 1; g < 8; g++) Assert.Equal(key, StageShape.SymmetryKey(Transformed(stage, g)));
        Assert.NotEqual(key, StageShape.SymmetryKey(TutorialStages.First()));
    }

    /// <summary>The stage under symmetry g of the whole board, every plate rebuilt unturned from its units on the board.</summary>
    private static StageInfo Transformed(StageInfo stage, int g)
    {
        int p = stage.PlateSeparateNum;
        int side = stage.SeparateNum * p;
        // Moves each unit to board coordinates, applies the symmetry there and splits the result
        // into plate cell and place on the plate. With p = 3, a unit landing on (7, 4) gives cell
        // (2, 1) and place (1, 1). The plate's own turn goes into the unit's heading, so the new
        // plate is placed with rotation 0.
        UnitInfo[] Map(PlateInfo plate, PlateTransform t, out Vec2i cell)
        {
            var units = new List<UnitInfo>();
            cell = default;
            foreach (var u in plate.UnitInfos)
            {
                var abs = StageEvaluator.GetUnitInfoSpacePosition(p, t, u);
                var (c, heading) = StageShape.Transform(g, side, abs, t.Rotation + u.Rotation);
                cell = new Vec2i(c.x / p, c.y / p);
                units.Add(new UnitInfo(new Vec2i(c.x % p, c.y % p), heading, u.PlateUnitType, u.Attribute, u.BoardType));
            }
            // An empty plate has no unit to tell its cell, so its position is transformed on the
            // grid of plates instead.
            if (units.Count == 0)
            {
                var (c, _) = StageShape.Transform(g, stage.SeparateNum, t.Position, 0f);
                cell = c;
            }
            return [.. units];
        }
        // The plate is built with a default position first, since c is only known once Map has run
        // among the constructor arguments; the initializer runs after them and sets the real cell.
        var fixedPlates = stage.FixedPlateInfos.Select(f => new FixedPlateInfo(default, new PlateInfo(Map(f.PlateInfo, f.FixedInfo, out var c))) { FixedInfo = new PlateTransform(c, 0f) }).ToArray();
        var pallet = new List<PlateInfo>();
        var answers = new List<AnswerPlateInfo>();
        foreach (var a in stage.AnserPlateInfos)
        {
            var units = Map(stage.SourcePlateInfos[a.AnserIndex], a.FixedInfo, out var c);
            // The index is read before the plate is added, so it points at the plate added next.
            // Each answer gets a pallet plate of its own: one used twice appears twice, and one
            // the answer leaves out is dropped.
            answers.Add(new AnswerPlateInfo(new PlateTransform(c, 0f), pallet.Count));
            pallet.Add(new PlateInfo(units));
        }
        return stage with { FixedPlateInfos = fixedPlates, SourcePlateInfos = [.. pallet], AnserPlateInfos = [.. answers] };
    }
}
