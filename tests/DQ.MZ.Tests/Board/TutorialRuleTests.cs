/*
 * Checks the guided first stage, where just one cell accepts a plate, and that other stages are
 * free of this rule. The harness is given the level and stage index, which decide whether the
 * tutorial runs, and TutorialProgress shows the step reached.
 */
using DQ.MZ.Game;
using Nexo;
using static DQ.MZ.Tests.PlayBoard.BoardStages;
using static DQ.MZ.Tests.StageEvaluate.TestStages;
using DQ.MZ.Tests.TestSupport;

namespace DQ.MZ.Tests.PlayBoard;

public sealed class TutorialRuleTests : GameTest
{
    [Fact]
    public void On_the_first_tutorial_stage_only_cell_1_0_takes_a_plate_and_the_step_advances_there()
    {
        var stage = Stage(3, 3, [Fixed(0, 0, 0f, Launcher(1, 1, 0f)), Fixed(2, 0, 0f, Goal(1, 1))], [Pallet(Changer(1, 1))], [Answer(1, 0, 0f, 0)]);
        using var h = new BoardHarness(stage, levelIdx: 0, stageIdx: 0);
        Assert.True(h.Scene.IsTutorial());
        Assert.Equal(0, h.Scene.TutorialProgress);
        Assert.True(h.Scene.IsTutorialIdx(new Vec2i(1, 0)));
        Assert.False(h.Scene.IsTutorialIdx(new Vec2i(1, 1)));

        // A drop on the wrong cell is refused and must not advance the step.
        h.Drag(h.Slot(0), h.Cell(1, 1));
        Assert.Null(h.PlateOnCell(1, 1));
        Assert.Equal(0, h.Scene.TutorialProgress);

        h.Drag(h.Slot(0), h.Cell(1, 0));
        Plate placed = h.PlateOnCell(1, 0)!;
        Assert.Equal(1, h.Scene.TutorialProgress);

        // A plate on the board cannot be dragged away during the tutorial.
        h.Drag(h.Cell(1, 0), h.Cell(1, 2));
        Assert.Same(placed, h.PlateOnCell(1, 0));

        h.Scene.OnClickLaunch();
        // Launching ends the guidance: progress becomes −1, and even the cell that was allowed
        // before no longer counts.
        Assert.Equal(-1, h.Scene.TutorialProgress);
        Assert.False(h.Scene.IsTutorialIdx(new Vec2i(1, 0)));
    }

    /// <summary>
    /// The first case leaves by the level index alone, the second by the stage index alone.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(0, 2)]
    public void Outside_the_two_first_stages_of_level_0_there_is_no_tutorial(int level, int stage)
    {
        using var h = new BoardHarness(Tutorial(), levelIdx: level, stageIdx: stage);
        Assert.False(h.Scene.IsTutorial());
        Assert.False(h.Scene.IsTutorialIdx(new Vec2i(1, 0)));
        h.Drag(h.Slot(0), h.Cell(2, 1));
        Assert.NotNull(h.PlateOnCell(2, 1));
    }
}
