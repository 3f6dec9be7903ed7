/*
 * Checks which plates enter an evaluation, which board sizes are accepted, and how the evaluator
 * treats the unit space it keeps between calls. The tests hand plates to the evaluator directly or
 * through RunSingle, then look at the ball results or at the static space itself. Since that space
 * outlives a call, several tests evaluate twice to see what the second run finds, replaces or
 * leaves alone.
 */
using DQ.MZ.DataModel;
using DQ.MZ.StageEvaluate;
using static DQ.MZ.Tests.StageEvaluate.TestStages;

namespace DQ.MZ.Tests.StageEvaluate;

public class EvaluatePlatesTests
{
    [Fact]
    public void A_board_with_no_launcher_gives_no_balls_and_both_verdicts_true()
    {
        // With no ball to fail, both verdicts hold by default, even though the goal is never
        // reached.
        var result = RunSingle(5, Goal(1, 1), Board(2, 2, 45f));
        Assert.Empty(result.LightBallResults);
        Assert.True(result.CanClear);
        Assert.True(result.IsSameMoveDistance);
    }

    [Fact]
    public void An_unmoved_pallet_plate_with_a_launcher_takes_no_part()
    {
        // If this plate took part, its launcher would give one ball that stops on the obstacle at
        // (2, 2). The empty result shows that neither unit was placed.
        var pallet = EvaluatedPlate.OnPallet(new PlateInfo([Launcher(0, 2, 0f), Obstacle(2, 2)]));
        var result = StageEvaluator.EvaluatePlates([pallet, FixedPlate(0, 0, 0f, Goal(4, 2))], 1, 5)!;
        Assert.Empty(result.LightBallResults);
        Assert.True(result.CanClear);
    }

    [Fact]
    public void Placed_and_hint_plates_take_part()
    {
        var placed = EvaluatedPlate.Placed(new PlateInfo([Launcher(0, 2, 0f)]), new PlateTransform(V(0, 0), 0f));
        // The hint plate lies on plate cell (1, 0), so its goal at (2, 2) lands on 1 × 5 + 2 = 7
        // in x, and the ball crosses from one plate to the other to reach (7, 2).
        var hint = new EvaluatedPlate(new PlateInfo([Goal(2, 2)]), new PlateTransform(V(1, 0), 0f), PlateState.Hint, false);
        var result = StageEvaluator.EvaluatePlates([placed, hint], 2, 5)!;
        var ball = Assert.Single(result.LightBallResults);
        Assert.Equal(LightBallResultState.ReachGoal, ball.ResultState);
        Assert.Equal(V(7, 2), ball.MoveInfos[^1].UnitInfoSpacePosition);
    }

    [Fact]
    public void A_later_plate_replaces_units_in_the_cells_it_shares()
    {
        // Two plates on one cell (never in a valid stage): the second plate's goal replaces the first's obstacle.
        var result = StageEvaluator.EvaluatePlates([FixedPlate(0, 0, 0f, Launcher(0, 2, 0f), Obstacle(3, 2)), FixedPlate(0, 0, 0f, Goal(3, 2))], 1, 5)!;
        Assert.Equal(LightBallResultState.ReachGoal, result.LightBallResults[0].ResultState);
    }

    [Theory]
    [InlineData(5, 5, true)]
    [InlineData(1, 25, true)]
    [InlineData(25, 1, true)]
    [InlineData(5, 6, false)]
    [InlineData(26, 1, false)]
    [InlineData(0, 5, false)]
    [InlineData(5, 0, false)]
    [InlineData(-1, -5, false)]
    [InlineData(65536, 65536, false)] // the product wraps to 0 in 32 bits
    public void The_board_is_simulated_up_to_25_unit_cells_a_side(int viewSeparate, int plateSeparate, bool simulated)
    {
        // Both sides must be positive on their own: -1 × -5 gives 5, which is within the limit,
        // and is still refused. 5 × 6 = 30 is over 25.
        var result = StageEvaluator.EvaluatePlates([FixedPlate(0, 0, 0f, Launcher(0, 0, 0f))], viewSeparate, plateSeparate);
        Assert.Equal(simulated, result != null);
        if (result != null)
        {
            var ball = Assert.Single(result.LightBallResults);
            // The ball starts at x = 0 and ends one cell past the last, so its distance equals the
            // side, for example 25 for 5 × 5.
            Assert.Equal(viewSeparate * plateSeparate, ball.TotalMoveDistance); // flies to the far edge
        }
    }

    [Fact]
    public void A_missing_plate_list_gives_no_result()
    {
        Assert.Null(StageEvaluator.EvaluatePlates(null, 5, 5));
    }

    [Fact]
    public void A_refused_evaluation_leaves_the_space_as_it_was()
    {
        // Leaves a goal at (1, 1) in the space. The refused 5 × 6 call must return before clearing
        // or writing anything, so that goal stays and (2, 2) stays empty.
        RunSingle(5, Goal(1, 1));
        Assert.Null(StageEvaluator.EvaluatePlates([FixedPlate(0, 0, 0f, Goal(2, 2))], 5, 6));
        Assert.Equal(PlateUnitType.Goal, StageEvaluator.ms_UnitInfoSpace![1, 1]!.PlateUnitType);
        Assert.Null(StageEvaluator.ms_UnitInfoSpace[2, 2]);
    }

    [Fact]
    public void Each_evaluation_starts_from_an_empty_space()
    {
        // An obstacle left behind would stop the next ball at (3, 2), and the board would still
        // fill cell (0, 0).
        RunSingle(5, Obstacle(3, 2), Board(0, 0, 0f));
        var ball = RunSingle(5, Launcher(0, 2, 0f)).LightBallResults[0];
        Assert.Equal([V(0, 2), V(5, 2)], Cells(ball)); // the obstacle of the last evaluation is gone
        Assert.Null(StageEvaluator.ms_UnitInfoSpace![0, 0]);
    }

    [Fact]
    public void Evaluating_leaves_the_plates_own_records_untouched()
    {
        // The 90° turn makes a write-back visible: the launcher's cell would change from (0, 2) to
        // (2, 0), and the headings would change as well.
        var plate = FixedPlate(0, 0, 90f, Launcher(0, 2, 0f), Board(2, 2, 45f));
        string before = string.Join(";", plate.Units.Select(u => u.SelfUnitInfo.Position + "/" + u.SelfUnitInfo.Rotation));
        StageEvaluator.EvaluatePlates([plate], 1, 5);
        string after = string.Join(";", plate.Units.Select(u => u.SelfUnitInfo.Position + "/" + u.SelfUnitInfo.Rotation));
        Assert.Equal(before, after);
    }

    [Fact]
    public void The_space_is_allocated_once_and_reused()
    {
        RunSingle(5, Goal(1, 1));
        var space = StageEvaluator.ms_UnitInfoSpace;
        // A smaller board uses part of the same 25 × 25 array, so neither the reference nor the
        // size may change.
        RunSingle(3, Goal(1, 1));
        Assert.Same(space, StageEvaluator.ms_UnitInfoSpace);
        Assert.Equal(25, space!.GetLength(0));
        Assert.Equal(25, space.GetLength(1));
    }
}
