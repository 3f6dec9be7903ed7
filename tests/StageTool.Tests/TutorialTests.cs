/*
 * Plays the two tutorial stages in code, by dropping copies of their source plate on the board and
 * asking the evaluator whether the ball reaches a clear. Play does this for a given list of drops,
 * and the tests use it to show which placements clear and which do not. The solver and the content
 * checks then confirm the same stages independently.
 */
using DQ.MZ.DataModel;
using DQ.MZ.StageEvaluate;
using DQ.MZ.StageTool.Content;
using DQ.MZ.StageGenerate;
using DQ.MZ.StageSolve;
using Nexo;

namespace StageTool.Tests;

/// <summary>The tutorial's steps, played on its two stages as the player is shown them.</summary>
public class TutorialTests
{
    /// <summary>
    /// Starts from the plates without the answer, then adds one copy of source plate 0 per drop, so
    /// the stage must have at least one source plate. With no drops the board is played as the
    /// player first sees it.
    /// </summary>
    private static StageSimpleResult Play(StageInfo stage, params (int x, int y, float turn)[] drops)
    {
        var plates = StageBoard.GetPlates(stage, withAnswer: false);
        foreach (var (x, y, turn) in drops) plates.Add(EvaluatedPlate.Placed(stage.SourcePlateInfos[0], new PlateTransform(new Vec2i(x, y), turn)));
        return StageEvaluator.EvaluatePlates(plates, stage.SeparateNum, stage.PlateSeparateNum)!;
    }

    [Fact]
    public void First_stage_clears_with_three_stars_when_its_one_plate_is_dropped_unturned_on_1_0()
    {
        var stage = TutorialStages.First();
        Assert.Single(stage.SourcePlateInfos);
        var r = Play(stage, (1, 0, 0f));
        Assert.True(r.CanClear);
        Assert.True(r.IsSameMoveDistance);
        // One plate placed, the answer's length: the third star.
        Assert.Single(stage.AnserPlateInfos);
        // Without the plate the stage must not clear, or the drop would prove nothing.
        Assert.False(Play(stage).CanClear);
    }

    [Fact]
    public void First_stage_clears_with_no_other_single_placement()
    {
        var stage = TutorialStages.First();
        var taken = stage.FixedPlateInfos.Select(f => f.FixedInfo.Position).ToHashSet();
        int clears = 0;
        for (int y = 0; y < 3; y++)
        {
            for (int x = 0; x < 3; x++)
            {
                // Cells under fixed plates are not open to the player. Each of the others is tried
                // in four quarter turns.
                if (taken.Contains(new Vec2i(x, y))) continue;
                foreach (float turn in new[] { 0f, 90f, 180f, 270f })
                {
                    if (!Play(stage, (x, y, turn)).CanClear) continue;
                    clears++;
                    Assert.Equal((1, 0, 0f), (x, y, turn));
                }
            }
        }
        // The assertion inside the loop rejects a wrong placement; this one also fails when
        // nothing clears at all.
        Assert.Equal(1, clears);
        Assert.Empty(TutorialChecks.CheckFirst(stage));
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(270f)]
    public void Second_stage_clears_with_three_stars_with_copies_on_1_0_and_on_1_1_turned_either_way(float turn)
    {
        var stage = TutorialStages.Second();
        Assert.Single(stage.SourcePlateInfos);
        Assert.Equal(2, stage.AnserPlateInfos.Length);
        var r = Play(stage, (1, 0, 0f), (1, 1, turn));
        Assert.True(r.CanClear);
        Assert.True(r.IsSameMoveDistance);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(180f)]
    public void Second_stage_needs_the_turn(float turn)
    {
        var stage = TutorialStages.Second();
        Assert.False(Play(stage, (1, 0, 0f), (1, 1, turn)).CanClear);
        // The first plate alone must fail too, so the second is needed as well as its turn.
        Assert.False(Play(stage, (1, 0, 0f)).CanClear);
    }

    [Fact]
    public void Second_stage_has_one_solution_and_passes_its_checks()
    {
        var stage = TutorialStages.Second();
        var r = StageSolver.Solve(stage);
        // Checked first, because a count from an unfinished search would not prove that there is
        // only one solution.
        Assert.True(r.Complete);
        // Turns of 90 and 270 both clear in the test above, so the solver must count them as one
        // solution.
        Assert.Equal(1, r.Solutions);
        Assert.Equal(2, r.FewestPlates);
        Assert.Empty(TutorialChecks.CheckSecond(stage));
        Assert.Empty(ContentChecks.CheckPuzzle(stage));
    }
}
