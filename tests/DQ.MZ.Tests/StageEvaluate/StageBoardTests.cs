/*
 * Checks how a stage record becomes the list of plates that is evaluated, with and without the
 * stored answer. Stage() builds a fresh record for each call, holding entries that must be dropped
 * or replaced beside the valid ones. The tests look at the plates from GetPlates first, then at
 * the ball path from Evaluate, which shows where the units ended up.
 */
using DQ.MZ.DataModel;
using DQ.MZ.StageEvaluate;
using static DQ.MZ.Tests.StageEvaluate.TestStages;

namespace DQ.MZ.Tests.StageEvaluate;

public class StageBoardTests
{
    /// <summary>
    /// The field is 2 × 2 plates of 3 × 3 units, so cells run from 0 to 5 each way. The answer's
    /// second number indexes SourcePlateInfos: 0 is the goal plate, 1 the obstacle plate. Entry
    /// order matters, since the last answer on a cell wins.
    /// </summary>
    private static StageInfo Stage() => new()
    {
        SeparateNum = 2,
        PlateSeparateNum = 3,
        FixedPlateInfos =
        [
            new FixedPlateInfo(new PlateTransform(V(0, 0), 0f), new PlateInfo([Launcher(0, 1, 0f)])),
            new FixedPlateInfo(new PlateTransform(V(5, 5), 0f), new PlateInfo([Launcher(0, 0, 0f)])), // off the board
        ],
        SourcePlateInfos = [new PlateInfo([Goal(1, 1)]), new PlateInfo([Obstacle(1, 1, LightAttribute.Blue)])],
        AnserPlateInfos =
        [
            new AnswerPlateInfo(new PlateTransform(V(1, 0), 0f), 1),
            new AnswerPlateInfo(new PlateTransform(V(1, 1), 0f), 7),   // outside the pallet
            new AnswerPlateInfo(new PlateTransform(V(-1, 0), 0f), 0),  // off the board
            new AnswerPlateInfo(new PlateTransform(V(1, 0), 0f), 0),   // replaces the first answer on (1, 0)
        ],
    };

    [Fact]
    public void Without_the_answer_only_fixed_plates_on_the_board_are_placed()
    {
        var plates = StageBoard.GetPlates(Stage(), withAnswer: false);
        var plate = Assert.Single(plates);
        Assert.True(plate.IsFixed());
        var result = StageBoard.Evaluate(Stage(), false)!;
        // With no goal placed, the ball runs along y = 1 to x = 6, the first cell outside the
        // field.
        Assert.Equal([V(0, 1), V(6, 1)], Cells(result.LightBallResults[0]));
    }

    [Fact]
    public void With_the_answer_each_entry_places_its_pallet_plate_as_the_holder_would()
    {
        var plates = StageBoard.GetPlates(Stage(), withAnswer: true);
        Assert.Equal(2, plates.Count);
        var placed = plates[1];
        Assert.False(placed.IsFixed());
        Assert.True(placed.IsMovedFromSpawn);
        Assert.Equal(V(1, 0), placed.PlateTransform.Position);
        Assert.Equal(PlateUnitType.Goal, placed.Units[0].SelfUnitInfo.PlateUnitType);

        var result = StageBoard.Evaluate(Stage(), true)!;
        Assert.True(result.CanClear);
        // The goal is unit (1, 1) of the plate at (1, 0), so its cell is (3 + 1, 1) = (4, 1).
        Assert.Equal([V(0, 1), V(4, 1)], Cells(result.LightBallResults[0]));
    }

    [Fact]
    public void The_plates_hold_clones_so_the_stage_records_stay_as_they_were()
    {
        var stage = Stage();
        var plates = StageBoard.GetPlates(stage, withAnswer: true);
        Assert.NotSame(stage.FixedPlateInfos[0].PlateInfo.UnitInfos[0], plates[0].Units[0].SelfUnitInfo);
    }
}
