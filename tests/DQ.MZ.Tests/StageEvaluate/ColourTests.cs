/*
 * Checks how the colour of a ball and that of a board, obstacle or goal decide what happens when
 * they meet. The three theories share one table of pairs and fire a ball along row 2 of a board 5
 * cells wide, with a single unit in its way. The last test puts a colour changer in the path
 * instead.
 */
using DQ.MZ.DataModel;
using DQ.MZ.StageEvaluate;
using static DQ.MZ.Tests.StageEvaluate.TestStages;

namespace DQ.MZ.Tests.StageEvaluate;

public class ColourTests
{
    /// <summary>
    /// Equal colours match and Almighty matches the other colours, but Rejector matches nothing,
    /// not even Almighty or itself.
    /// </summary>
    public static TheoryData<LightAttribute, LightAttribute, bool> Pairs() => new()
    {
        { LightAttribute.Red, LightAttribute.Red, true },
        { LightAttribute.Red, LightAttribute.Blue, false },
        { LightAttribute.Almighty, LightAttribute.Blue, true },
        { LightAttribute.Purple, LightAttribute.Almighty, true },
        { LightAttribute.Almighty, LightAttribute.Almighty, true },
        { LightAttribute.Almighty, LightAttribute.Rejector, false },
        { LightAttribute.Rejector, LightAttribute.Almighty, false },
        { LightAttribute.Rejector, LightAttribute.Rejector, false },
        { LightAttribute.Green, LightAttribute.Rejector, false },
        { LightAttribute.Rejector, LightAttribute.Yellow, false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void A_board_turns_only_a_ball_of_a_matching_colour(LightAttribute ball, LightAttribute board, bool match)
    {
        var r = RunSingle(5, Launcher(0, 2, 0f, ball), Board(2, 2, 45f, BoardType.Reflection, board)).LightBallResults[0];
        if (match)
        {
            // The 45° board turns the step (1, 0) into (0, 1), so the ball leaves at (2, 5), one
            // cell past the top row.
            Assert.Equal([V(0, 2), V(2, 2), V(2, 5)], Cells(r));
        }
        else
        {
            Assert.Equal([V(0, 2), V(5, 2)], Cells(r)); // passed over without a turning point
        }
        Assert.Equal(LightBallResultState.Destroyed, r.ResultState);
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void An_obstacle_destroys_only_a_ball_of_another_colour(LightAttribute ball, LightAttribute obstacle, bool match)
    {
        var r = RunSingle(5, Launcher(0, 2, 0f, ball), Obstacle(2, 2, obstacle)).LightBallResults[0];
        Assert.Equal(LightBallResultState.Destroyed, r.ResultState);
        // Both cases end as Destroyed, so only the end cell and the distance tell them apart: a
        // matching ball flies 5 cells to the edge, another stops on the obstacle after 2.
        Assert.Equal(match ? V(5, 2) : V(2, 2), r.MoveInfos[^1].UnitInfoSpacePosition);
        Assert.Equal(match ? 5 : 2, r.TotalMoveDistance);
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void A_goal_catches_only_a_ball_of_a_matching_colour(LightAttribute ball, LightAttribute goal, bool match)
    {
        var r = RunSingle(5, Launcher(0, 2, 0f, ball), Goal(3, 2, goal)).LightBallResults[0];
        Assert.Equal(match ? LightBallResultState.ReachGoal : LightBallResultState.Destroyed, r.ResultState);
        Assert.Equal(match ? V(3, 2) : V(5, 2), r.MoveInfos[^1].UnitInfoSpacePosition);
    }

    [Fact]
    public void A_colour_changer_has_no_effect()
    {
        // Had the changer turned the ball red, the blue goal would let it pass and it would end at
        // (5, 2).
        var r = RunSingle(5, Launcher(0, 2, 0f, LightAttribute.Blue), Changer(2, 2, LightAttribute.Red), Goal(4, 2, LightAttribute.Blue)).LightBallResults[0];
        Assert.Equal([V(0, 2), V(4, 2)], Cells(r));
        Assert.Equal(LightBallResultState.ReachGoal, r.ResultState);
    }
}
