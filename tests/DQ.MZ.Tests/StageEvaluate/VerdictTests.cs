/*
 * Checks the two verdicts on a stage: whether it is cleared and whether the balls travelled
 * equally far. The first tests play real boards; the later ones build finished balls with Ball and
 * hand them straight to the judging methods, so states and distances can be combined without
 * finding a board for them. A ball that ends anywhere but in a goal makes both verdicts false,
 * whatever the distances.
 */
using DQ.MZ.DataModel;
using DQ.MZ.StageEvaluate;
using static DQ.MZ.Tests.StageEvaluate.TestStages;

namespace DQ.MZ.Tests.StageEvaluate;

public class VerdictTests
{
    [Fact]
    public void One_ball_in_a_goal_after_7_steps_clears_with_the_same_distance()
    {
        var result = RunSingle(8, Launcher(0, 0, 0f), Goal(7, 0));
        Assert.Equal(7, result.LightBallResults[0].TotalMoveDistance);
        Assert.True(result.CanClear);
        Assert.True(result.IsSameMoveDistance);
    }

    [Fact]
    public void Two_balls_in_goals_after_5_and_6_steps_clear_without_the_same_distance()
    {
        // The balls run in separate rows, y = 0 and y = 2, so neither can take the other's goal.
        var result = RunSingle(8, Launcher(0, 0, 0f), Goal(5, 0), Launcher(0, 2, 0f), Goal(6, 2));
        Assert.Equal([5, 6], result.LightBallResults.Select(r => r.TotalMoveDistance));
        Assert.True(result.CanClear);
        Assert.False(result.IsSameMoveDistance);
    }

    [Fact]
    public void Two_balls_in_goals_after_the_same_steps_clear_with_the_same_distance()
    {
        var result = RunSingle(8, Launcher(0, 0, 0f), Goal(6, 0), Launcher(0, 2, 0f), Goal(6, 2));
        Assert.True(result.CanClear);
        Assert.True(result.IsSameMoveDistance);
    }

    [Theory]
    [InlineData(3)] // destroyed after as many steps as the other took to its goal
    [InlineData(5)]
    public void A_goal_and_a_destroyed_ball_make_both_verdicts_false(int obstacleX)
    {
        // With the obstacle at x = 3 both balls travel 3 steps, so equal distances alone must not
        // make IsSameMoveDistance true. At x = 5 the distances differ as well.
        var result = RunSingle(8, Launcher(0, 0, 0f), Goal(3, 0), Launcher(0, 2, 0f), Obstacle(obstacleX, 2, LightAttribute.Blue));
        Assert.Equal(LightBallResultState.ReachGoal, result.LightBallResults[0].ResultState);
        Assert.Equal(LightBallResultState.Destroyed, result.LightBallResults[1].ResultState);
        Assert.False(result.CanClear);
        Assert.False(result.IsSameMoveDistance);
    }

    [Fact]
    public void A_Roop_ball_makes_both_verdicts_false()
    {
        // The mirrors send the ball round a square and back onto its launcher. A lone ball has no
        // other distance to differ from, so the false IsSameMoveDistance comes from its state.
        var result = RunSingle(7, Launcher(3, 3, 0f), Board(4, 3, 45f), Board(4, 5, 135f), Board(2, 5, 225f), Board(2, 3, 315f));
        Assert.Equal(LightBallResultState.Roop, result.LightBallResults[0].ResultState);
        Assert.False(result.CanClear);
        Assert.False(result.IsSameMoveDistance);
    }

    /// <summary>
    /// Makes a ball with the given end state and distance without any stepping. The distance is
    /// raised one by one through IncrementTotalDistance, and the launcher is a placeholder at (0,
    /// 0) that the judging tests do not look at.
    /// </summary>
    private static SimulateLaunchSet Ball(LightBallResultState state, int distance)
    {
        var r = new LightBallResult();
        for (int i = 0; i < distance; i++) r.IncrementTotalDistance();
        r.SetResultState(state);
        var unit = Launcher(0, 0, 0f);
        return new SimulateLaunchSet(unit.Clone(), unit, r);
    }

    /// <summary>
    /// Columns are the end states, the distances at the same indexes, the expected CanClear and the
    /// expected IsSameMoveDistance. An empty list gives true for both, as no ball contradicts
    /// either verdict.
    /// </summary>
    public static TheoryData<LightBallResultState[], int[], bool, bool> Judged() => new()
    {
        { [], [], true, true },
        { [LightBallResultState.ReachGoal], [7], true, true },
        { [LightBallResultState.ReachGoal, LightBallResultState.ReachGoal], [5, 6], true, false },
        { [LightBallResultState.ReachGoal, LightBallResultState.ReachGoal, LightBallResultState.ReachGoal], [4, 4, 4], true, true },
        { [LightBallResultState.ReachGoal, LightBallResultState.Destroyed], [4, 4], false, false },
        { [LightBallResultState.Destroyed, LightBallResultState.ReachGoal], [4, 4], false, false },
        { [LightBallResultState.Roop], [8], false, false },
    };

    [Theory]
    [MemberData(nameof(Judged))]
    public void EvaluateSimpleStageResult_judges_the_finished_balls(LightBallResultState[] states, int[] distances, bool canClear, bool same)
    {
        // ToList creates the balls once. Left lazy, the query would build new ones when sets is
        // read again below, and the comparison would not see the results that were judged.
        var sets = states.Select((s, i) => Ball(s, distances[i])).ToList();
        var result = StageEvaluator.EvaluateSimpleStageResult(sets);
        Assert.Equal(canClear, result.CanClear);
        Assert.Equal(same, result.IsSameMoveDistance);
        // The results must come back in the order of the sets.
        Assert.Equal(sets.Select(s => s.Result), result.LightBallResults);
    }

    [Fact]
    public void IsAllLightBallActionDone_is_true_only_when_no_ball_is_moving()
    {
        Assert.True(StageEvaluator.IsAllLightBallActionDone([]));
        // One ball in None is enough to keep the simulation going, though the other has already
        // reached its goal.
        Assert.False(StageEvaluator.IsAllLightBallActionDone([Ball(LightBallResultState.ReachGoal, 1), Ball(LightBallResultState.None, 1)]));
        Assert.True(StageEvaluator.IsAllLightBallActionDone([Ball(LightBallResultState.Roop, 1), Ball(LightBallResultState.Destroyed, 1)]));
    }
}
