/*
 * Checks the stepping of balls from launch to their end: leaving the field, looping, taking a
 * goal, or passing over launchers and goals. Most tests play a small board through RunSingle and
 * compare Cells, Progresses, the end state and the distance. Balls advance together, one step per
 * pass, so with several balls both the pass in which a goal is reached and the order in the list
 * decide who gets it. The last tests use EvaluatePlates directly to check turned plates,
 * equivalent headings and the order of the results.
 */
using DQ.MZ.DataModel;
using DQ.MZ.StageEvaluate;
using Nexo;
using static DQ.MZ.Tests.StageEvaluate.TestStages;

namespace DQ.MZ.Tests.StageEvaluate;

public class SteppingTests
{
    [Theory]
    [InlineData(0, 2, 180f, -1, 2)]
    [InlineData(4, 2, 0f, 5, 2)]
    [InlineData(2, 0, 270f, 2, -1)]
    [InlineData(2, 4, 90f, 2, 5)]
    [InlineData(0, 0, 225f, -1, -1)]
    [InlineData(4, 4, 45f, 5, 5)]
    public void A_ball_launched_at_the_near_edge_is_destroyed_after_one_step(int x, int y, float heading, int outX, int outY)
    {
        // The cell outside the field is counted as a step and ends the path, and its entry repeats
        // the launch step because nothing turned the ball.
        var ball = Assert.Single(RunSingle(5, Launcher(x, y, heading)).LightBallResults);
        Assert.Equal(LightBallResultState.Destroyed, ball.ResultState);
        Assert.Equal(1, ball.TotalMoveDistance);
        Assert.Equal([V(x, y), V(outX, outY)], Cells(ball));
        Assert.Equal(ball.MoveInfos[0].Progress, ball.MoveInfos[1].Progress);
    }

    public static TheoryData<int> EightDirections() => [0, 1, 2, 3, 4, 5, 6, 7];

    /// <summary>
    /// A square of four mirrors around the launcher (turned to the direction): the ball goes out, turns
    /// left four times and comes back onto its launcher with its launch step.
    /// </summary>
    [Theory]
    [MemberData(nameof(EightDirections))]
    public void A_ball_back_on_its_launcher_with_its_launch_step_ends_as_Roop(int k)
    {
        // Adding 2 to an index in Steps is a quarter turn left, and % 8 wraps it round: k = 7
        // gives left = Steps[1].
        Vec2i d = Steps[k];
        Vec2i left = Steps[(k + 2) % 8];
        Vec2i l = V(3, 3);
        // For k = 0 the corners are (4, 3), (4, 5), (2, 5) and (2, 3). With the launcher at (3,
        // 3), a side of 7 also holds the diagonal squares, whose corners reach coordinates 0 and
        // 6.
        Vec2i a = l + d;
        Vec2i b = a + left + left;
        Vec2i c = b - d - d;
        Vec2i e = c - left - left;
        float h = k * 45f;
        // Each mirror lies 45° ahead of the step that meets it. In indexes, step k on a mirror at
        // k + 1 gives 2(k + 1) − k = k + 2, a left turn, and the same holds a quarter turn further
        // on at the next corner.
        var ball = Assert.Single(RunSingle(7,
            Launcher(l.x, l.y, h),
            Board(a.x, a.y, h + 45f), Board(b.x, b.y, h + 135f), Board(c.x, c.y, h + 225f), Board(e.x, e.y, h + 315f)).LightBallResults);

        Assert.Equal(LightBallResultState.Roop, ball.ResultState);
        Assert.Equal([l, a, b, c, e, l], Cells(ball));
        Assert.Equal([d, left, V(-d.x, -d.y), V(-left.x, -left.y), d, d], Progresses(ball));
        // The legs are 1 + 2 + 2 + 2 + 1 steps; a diagonal step counts as one too.
        Assert.Equal(8, ball.TotalMoveDistance);
    }

    [Fact]
    public void A_ball_sent_straight_back_passes_over_its_own_launcher()
    {
        // Two steps out and four back to x = −1 make 6. The ball crosses (1, 2) going west, not
        // with its launch step, so the launcher neither ends the run nor adds a path entry.
        var ball = Assert.Single(RunSingle(5, Launcher(1, 2, 0f), Board(3, 2, 0f, BoardType.AllReclect)).LightBallResults);
        Assert.Equal(LightBallResultState.Destroyed, ball.ResultState);
        Assert.Equal([V(1, 2), V(3, 2), V(-1, 2)], Cells(ball));
        Assert.Equal(6, ball.TotalMoveDistance);
    }

    [Fact]
    public void A_ball_crossing_its_launcher_in_another_direction_flies_on()
    {
        // Out east, turned north, west, then south: the ball crosses its launcher going south.
        var ball = Assert.Single(RunSingle(5,
            Launcher(1, 2, 0f), Board(3, 2, 45f), Board(3, 4, 135f), Board(1, 4, 225f)).LightBallResults);
        Assert.Equal([V(1, 2), V(3, 2), V(3, 4), V(1, 4), V(1, -1)], Cells(ball));
        Assert.Equal(LightBallResultState.Destroyed, ball.ResultState);
    }

    [Fact]
    public void Balls_pass_over_other_launchers()
    {
        // The east ball meets the second launcher at (2, 2) and still has just a start and an end
        // in its path.
        var result = RunSingle(5, Launcher(0, 2, 0f), Launcher(2, 2, 90f));
        Assert.Equal([V(0, 2), V(5, 2)], Cells(result.LightBallResults[0]));
        Assert.Equal([V(2, 2), V(2, 5)], Cells(result.LightBallResults[1]));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Of_two_balls_reaching_a_goal_in_the_same_pass_the_earlier_in_the_list_keeps_it(bool swap)
    {
        var east = Launcher(0, 2, 0f);
        var north = Launcher(2, 0, 90f);
        // Both balls are two steps from the goal, so they arrive in the same pass and swapping the
        // launchers changes nothing but their order in the list.
        var result = swap ? RunSingle(5, north, east, Goal(2, 2)) : RunSingle(5, east, north, Goal(2, 2));
        var first = result.LightBallResults[0];
        var second = result.LightBallResults[1];

        Assert.Equal(LightBallResultState.ReachGoal, first.ResultState);
        Assert.Equal(V(2, 2), first.MoveInfos[^1].UnitInfoSpacePosition);
        Assert.Equal(2, first.TotalMoveDistance);
        Assert.Equal(LightBallResultState.Destroyed, second.ResultState);
        Assert.Equal(2, second.MoveInfos.Count); // passed over the taken goal without a turning point
        // Either ball starts on an edge of the field, so five steps take it over the goal and out
        // on the far side.
        Assert.Equal(5, second.TotalMoveDistance);
        Assert.False(result.CanClear);
    }

    [Fact]
    public void A_goal_taken_in_an_earlier_pass_stays_with_that_ball_though_it_is_later_in_the_list()
    {
        // The second launcher is one step from the goal, the first two. The goal is gone by the
        // second pass, so being first in the list does not help.
        var result = RunSingle(5, Launcher(0, 2, 0f), Launcher(2, 1, 90f), Goal(2, 2));
        var far = result.LightBallResults[0];
        var near = result.LightBallResults[1];
        Assert.Equal(LightBallResultState.ReachGoal, near.ResultState);
        Assert.Equal(1, near.TotalMoveDistance);
        Assert.Equal(LightBallResultState.Destroyed, far.ResultState);
        Assert.Equal([V(0, 2), V(5, 2)], Cells(far));
    }

    [Fact]
    public void A_ball_passing_a_taken_goal_can_still_beat_an_earlier_ball_to_the_next_goal()
    {
        // The last ball takes the near goal first; the middle one passes over it and reaches the far goal a
        // pass before the first ball, which then flies over that one too.
        var result = RunSingle(9, Launcher(0, 7, 0f), Launcher(8, 0, 90f), Launcher(5, 5, 0f), Goal(8, 5), Goal(8, 7));
        var (first, middle, last) = (result.LightBallResults[0], result.LightBallResults[1], result.LightBallResults[2]);
        Assert.Equal((LightBallResultState.ReachGoal, 3, V(8, 5)), (last.ResultState, last.TotalMoveDistance, last.MoveInfos[^1].UnitInfoSpacePosition));
        Assert.Equal((LightBallResultState.ReachGoal, 7, V(8, 7)), (middle.ResultState, middle.TotalMoveDistance, middle.MoveInfos[^1].UnitInfoSpacePosition));
        Assert.Equal((LightBallResultState.Destroyed, 9), (first.ResultState, first.TotalMoveDistance));
        Assert.Equal([V(0, 7), V(9, 7)], Cells(first));
    }

    [Fact]
    public void A_goal_is_taken_only_by_a_ball_of_a_matching_colour()
    {
        // The blue ball, first in the list and there first, passes over the red goal; the red one takes it.
        var result = RunSingle(5, Launcher(0, 2, 0f, LightAttribute.Blue), Launcher(2, 0, 90f), Goal(2, 2));
        Assert.Equal(LightBallResultState.Destroyed, result.LightBallResults[0].ResultState);
        Assert.Equal(LightBallResultState.ReachGoal, result.LightBallResults[1].ResultState);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(270f)]
    [InlineData(-90f)]
    public void A_turned_plate_moves_its_units_and_turns_their_headings(float plateRotation)
    {
        // Launcher at unit (0, 0) heading 0 on the plate at board cell (1, 1) of a 2 × 2 board of 5-unit plates.
        var result = StageEvaluator.EvaluatePlates([FixedPlate(1, 1, plateRotation, Launcher(0, 0, 0f))], 2, 5)!;
        var ball = Assert.Single(result.LightBallResults);
        // Brings −90 to 270, which falls to the last arm below and gives index 6 in Steps, the
        // step (0, −1).
        int turn = (((int)plateRotation % 360) + 360) % 360;
        Vec2i expectedCell = turn switch
        {
            0 => V(5, 5),
            90 => V(9, 5),
            180 => V(9, 9),
            _ => V(5, 9),
        };
        Assert.Equal(expectedCell, ball.MoveInfos[0].UnitInfoSpacePosition);
        Assert.Equal(Steps[turn / 45], ball.MoveInfos[0].Progress);
        // The origin keeps the rotation as it was given, so −90 is not rewritten as 270.
        Assert.Equal(new PlateTransform(V(1, 1), plateRotation), ball.OriginPlateTransform);
        Assert.Equal(V(0, 0), ball.OriginUnitPosition); // the unturned cell within the plate
    }

    [Theory]
    [InlineData(-90f, 270f)]
    [InlineData(-45f, 315f)]
    [InlineData(-180f, 180f)]
    [InlineData(-315f, 45f)]
    [InlineData(-360f, 0f)]
    [InlineData(405f, 45f)]
    public void Negative_unit_headings_behave_as_their_positive_equivalents(float negative, float positive)
    {
        foreach (float plateTurn in new[] { 0f, 90f, 180f, 270f })
        {
            // Boards are turned relative to the launcher's heading, so their rotations shift by
            // whole turns as well. The JSON holds no unit headings, which lets the two runs be
            // compared as text.
            string Run(float heading) => StageResultJson.ToJson(StageEvaluator.EvaluatePlates(
                [FixedPlate(0, 0, plateTurn, Launcher(2, 2, heading), Board(2, 4, heading + 45f), Board(4, 2, heading - 45f), Goal(0, 0))], 1, 5)!);
            Assert.Equal(Run(positive), Run(negative));
        }
    }

    [Fact]
    public void Balls_are_ordered_by_plate_then_by_unit_order()
    {
        // The plate at (1, 0) is listed first, and within it unit (1, 1) before (0, 0), so sorting
        // by position anywhere would fail here.
        var result = StageEvaluator.EvaluatePlates(
        [
            FixedPlate(1, 0, 0f, Launcher(1, 1, 90f), Launcher(0, 0, 90f)),
            FixedPlate(0, 0, 0f, Launcher(2, 2, 90f)),
        ], 2, 3)!;
        Assert.Equal([V(1, 1), V(0, 0), V(2, 2)], result.LightBallResults.Select(r => r.OriginUnitPosition));
        Assert.Equal([V(1, 0), V(1, 0), V(0, 0)], result.LightBallResults.Select(r => r.OriginPlateTransform.Position));
    }
}
