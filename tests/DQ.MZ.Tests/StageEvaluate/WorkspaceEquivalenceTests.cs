using CsCheck;
using DQ.MZ.DataModel;
using DQ.MZ.StageEvaluate;
using Nexo;

namespace DQ.MZ.Tests.StageEvaluate;

/// <summary>
/// The flat-array stepping behind EvaluatePlates against the record-by-record operations
/// (SetUnitInfo, SimulateLaunchPrepareData, SimulateLaunch, EvaluateSimpleStageResult): the same paths,
/// states, distances and verdicts for every board, also the odd ones no stage file holds.
/// </summary>
public class WorkspaceEquivalenceTests
{
    // Units anywhere in the plate (two on one cell too) and headings in steps of 15°, so trapped balls,
    // launchers covered by a later unit and every board kind meet every direction. A plate may lie one
    // cell past the board's edge: its units sit in the space outside the field, where a ball fired from
    // one may run back in.
    private static readonly Gen<UnitInfo> GenWildUnit =
        Gen.Select(Gen.Int[0, 4], Gen.Int[0, 4], Gen.Int[-30, 30], Gen.Enum<PlateUnitType>(), Gen.Enum<LightAttribute>(), Gen.Enum<BoardType>())
            .Select((x, y, turns, type, attr, kind) => new UnitInfo(new Vec2i(x, y), turns * 15f, type, attr, kind));

    private static readonly Gen<(int board, int plate, List<IEvaluatedPlate> plates)> GenWildBoard =
        Gen.Select(Gen.Int[1, 5], Gen.Int[1, 5]).Where((b, p) => b * p <= 25).SelectMany((b, p) =>
            Gen.Select(Gen.Int[0, b], Gen.Int[0, b], Gen.OneOf(0f, 90f, 180f, 270f, -90f, 45f), GenWildUnit.Array[0, 8], Gen.Bool)
                .Select((x, y, turn, units, placed) => (IEvaluatedPlate)new EvaluatedPlate(
                    new PlateInfo([.. units.Where(u => u.Position.x < p && u.Position.y < p)]), new PlateTransform(new Vec2i(x, y), turn),
                    placed ? PlateState.Normal : PlateState.Fixed, placed))
                .List[0, 10].Select(plates => (b, p, plates)));

    [Fact]
    public void Valid_stages_play_the_same_both_ways()
    {
        EvaluationPropertyTests.GenStage.Sample(stage =>
        {
            var plates = StageBoard.GetPlates(stage, withAnswer: true);
            AssertSame(plates, stage.SeparateNum, stage.PlateSeparateNum);
        }, iter: 1000);
    }

    [Fact]
    public void Odd_boards_play_the_same_both_ways()
    {
        using var log = Log.Capture();
        GenWildBoard.Sample(board => AssertSame(board.plates, board.board, board.plate), iter: 1000, threads: 1);
    }

    [Fact]
    public void A_workspace_that_keeps_each_plates_placing_plays_the_same_run_after_run()
    {
        using var log = Log.Capture();
        var kept = new SimulationWorkspace(platesNeverChange: true);
        Gen.Select(GenWildBoard, GenWildBoard).Sample((board, other) =>
        {
            string expected = StageResultJson.ToJson(StageEvaluator.EvaluatePlates(board.plates, board.board, board.plate)!);
            // The first run works the placings out, the second copies them; another board in between changes nothing.
            for (int run = 0; run < 2; run++)
            {
                Assert.True(kept.Run(board.plates, board.board, board.plate));
                Assert.Equal(expected, StageResultJson.ToJson(kept.ToResult()));
                kept.Run(other.plates, other.board, other.plate);
            }
            // The same plates at other sizes are placed afresh.
            if (board.board * (board.plate + 1) <= 25)
            {
                Assert.True(kept.Run(board.plates, board.board, board.plate + 1));
                Assert.Equal(StageResultJson.ToJson(StageEvaluator.EvaluatePlates(board.plates, board.board, board.plate + 1)!), StageResultJson.ToJson(kept.ToResult()));
            }
        }, iter: 500, threads: 1);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(1e30f)]
    public void A_launcher_with_a_heading_that_is_no_direction_plays_the_same_both_ways(float heading)
    {
        using var log = Log.Capture();
        var plate = new EvaluatedPlate(new PlateInfo([new UnitInfo(new Vec2i(2, 2), heading, PlateUnitType.Launcher, LightAttribute.Red),
            new UnitInfo(new Vec2i(4, 2), 0f, PlateUnitType.Goal, LightAttribute.Red)]), new PlateTransform(new Vec2i(0, 0), 0f), PlateState.Fixed, false);
        AssertSame([plate], 1, 5);
    }

    [Fact]
    public void A_workspace_run_again_forgets_the_last_board()
    {
        var ws = new SimulationWorkspace();
        var goal = new EvaluatedPlate(new PlateInfo([new UnitInfo(new Vec2i(4, 0), 0f, PlateUnitType.Goal, LightAttribute.Red),
            new UnitInfo(new Vec2i(0, 0), 0f, PlateUnitType.Launcher, LightAttribute.Red)]), new PlateTransform(new Vec2i(0, 0), 0f), PlateState.Fixed, false);
        var bare = new EvaluatedPlate(new PlateInfo([new UnitInfo(new Vec2i(0, 0), 0f, PlateUnitType.Launcher, LightAttribute.Red)]),
            new PlateTransform(new Vec2i(0, 0), 0f), PlateState.Fixed, false);

        Assert.True(ws.Run([goal], 1, 5));
        Assert.True(ws.CanClear);
        Assert.True(ws.Run([bare], 1, 5));
        Assert.Equal(LightBallResultState.Destroyed, ws.StateOf(0));
        Assert.Equal([new Vec2i(0, 0), new Vec2i(5, 0)], ws.MovesOf(0).ToArray().Select(m => m.UnitInfoSpacePosition));
        Assert.False(ws.Run([goal], 5, 6)); // refused: the last outcome stays
        Assert.Equal(1, ws.BallCount);
        Assert.False(ws.CanClear);
    }

    private static void AssertSame(List<IEvaluatedPlate> plates, int board, int plate)
    {
        var fast = StageEvaluator.EvaluatePlates(plates, board, plate);
        var slow = ByRecords(plates, board, plate);
        Assert.Equal(StageResultJson.ToJson(slow), StageResultJson.ToJson(fast!));
    }

    private static StageSimpleResult ByRecords(List<IEvaluatedPlate> plates, int board, int plateSeparate)
    {
        var space = new UnitInfo?[StageEvaluator.MAX_SIDE_SIZE, StageEvaluator.MAX_SIDE_SIZE];
        int side = board * plateSeparate;
        var sets = new List<SimulateLaunchSet>();
        foreach (var plate in plates)
        {
            if (!plate.IsFixed() && !plate.IsMovedFromSpawn) continue;
            var infos = StageEvaluator.GetUnitInfosFromPlateUnits(plate.Units);
            StageEvaluator.SetUnitInfo(space, side, plateSeparate, infos, plate.PlateTransform);
            StageEvaluator.SimulateLaunchPrepareData(space, plateSeparate, sets, infos, plate.PlateTransform);
        }
        StageEvaluator.SimulateLaunch(space, side, sets);
        return StageEvaluator.EvaluateSimpleStageResult(sets);
    }
}
