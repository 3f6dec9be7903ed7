/*
 * Pins the exact JSON text for results and errors: member order, number format, empty lists and
 * escaping. The expected strings are compared character by character, so a renamed, moved or added
 * member breaks them.
 */
using DQ.MZ.StageEvaluate;
using static DQ.MZ.Tests.StageEvaluate.TestStages;

namespace DQ.MZ.Tests.StageEvaluate;

public class StageResultJsonTests
{
    [Fact]
    public void The_result_line_holds_every_member_in_field_order()
    {
        // The quarter turn takes unit (0, 2) to (0, 0) within the plate, hence cell (3, 0) and
        // step (0, 1); six steps lead out at y = 6. OriginUnitPosition keeps the unturned (0, 2),
        // and the state is written as a number.
        var result = StageEvaluator.EvaluatePlates([FixedPlate(1, 0, 90f, Launcher(0, 2, 0f))], 2, 3)!;
        Assert.Equal(
            "{\"CanClear\":false,\"IsSameMoveDistance\":false,\"LightBallResults\":[" +
            "{\"OriginPlateTransform\":{\"Position\":{\"x\":1,\"y\":0},\"Rotation\":90},\"OriginUnitPosition\":{\"x\":0,\"y\":2}," +
            "\"TotalMoveDistance\":6,\"ResultState\":2,\"MoveInfos\":[" +
            "{\"UnitInfoSpacePosition\":{\"x\":3,\"y\":0},\"Progress\":{\"x\":0,\"y\":1}}," +
            "{\"UnitInfoSpacePosition\":{\"x\":3,\"y\":6},\"Progress\":{\"x\":0,\"y\":1}}]}]}",
            StageResultJson.ToJson(result));
    }

    [Fact]
    public void No_balls_give_an_empty_array()
    {
        Assert.Equal("{\"CanClear\":true,\"IsSameMoveDistance\":true,\"LightBallResults\":[]}", StageResultJson.ToJson(new StageSimpleResult([], true, true)));
    }

    [Fact]
    public void The_error_line_is_escaped_json()
    {
        Assert.Equal("{\"error\":\"a \\\"b\\\" c\\\\d\"}", StageResultJson.ErrorJson("a \"b\" c\\d"));
    }
}
