/*
 * Generates random stages that keep the format's rules, evaluates them with their answers and
 * checks facts that must hold for any ball. Nested generators pick board and plate sides, then
 * plates, then units, and Build turns the picks into a StageInfo. The property follows each ball
 * from its launcher through its turning points to its end state, then evaluates the stage again
 * after an unrelated one to show that nothing carries over. Counts per end state guard against a
 * generator that no longer reaches some kind of end.
 */
using CsCheck;
using DQ.MZ.DataModel;
using DQ.MZ.StageEvaluate;
using Nexo;

namespace DQ.MZ.Tests.StageEvaluate;

/// <summary>Properties of the simulation over generated valid stages.</summary>
public class EvaluationPropertyTests
{
    /// <summary>
    /// Build treats Hint like Fixed, so about half of the generated plates end up as fixed plates.
    /// </summary>
    private enum Placement { Fixed, Hint, Placed, OnPallet }

    /// <summary>
    /// The weights 3, 2 and 1 leave half of the cells empty, give a third a unit of any type and a
    /// sixth a launcher. Rotations are multiples of 45°, from -360° to 360°, which keeps balls on
    /// the eight steps. The default position is a placeholder that Build overwrites.
    /// </summary>
    private static readonly Gen<UnitInfo?> GenUnit = Gen.Frequency<UnitInfo?>(
        (3, Gen.Const((UnitInfo?)null)),
        (2, Gen.Select(Gen.Enum<PlateUnitType>(), Gen.Enum<LightAttribute>(), Gen.Enum<BoardType>(), Gen.Int[-8, 8],
            (type, attr, kind, turns) => (UnitInfo?)new UnitInfo(default, turns * 45f, type, attr, kind))),
        // Launchers are rarer than boards in real stages, but a stage without one proves little.
        (1, Gen.Select(Gen.Enum<LightAttribute>(), Gen.Int[0, 7], (attr, turns) => (UnitInfo?)new UnitInfo(default, turns * 45f, PlateUnitType.Launcher, attr))));

    /// <summary>
    /// One board cell in four stays empty. The turns are quarter turns only, with negative ones and
    /// ones of 360° and more, to exercise the reduction of angles. The array holds one slot for
    /// each unit cell of the plate.
    /// </summary>
    private static Gen<(Placement, float, UnitInfo?[])?> GenPlate(int plateSide) => Gen.Frequency<(Placement, float, UnitInfo?[])?>(
        (1, Gen.Const(((Placement, float, UnitInfo?[])?)null)),
        (3, Gen.Select(Gen.Enum<Placement>(), Gen.OneOf(0f, 90f, 180f, 270f, -90f, -180f, -270f, 360f, 450f), GenUnit.Array[plateSide * plateSide],
            (placement, turn, units) => ((Placement, float, UnitInfo?[])?)(placement, turn, units))));

    /// <summary>A stage of up to 5 × 5 plates and 25 unit cells a side, every rule of the stage format kept.</summary>
    internal static readonly Gen<StageInfo> GenStage =
        Gen.Select(Gen.Int[1, 5], Gen.Int[1, 5]).Where((b, p) => b * p <= 25)
            .SelectMany((b, p) => GenPlate(p).Array[b * b].Select(cells => Build(b, p, cells)));

    /// <summary>
    /// Array indices become cells row by row, so no two plates share a board cell and no two units
    /// share a plate cell. With a board side of 3, index 5 becomes cell (2, 1). LauncherOf relies
    /// on this to find exactly one launcher.
    /// </summary>
    private static StageInfo Build(int boardSide, int plateSide, (Placement, float, UnitInfo?[])?[] cells)
    {
        var fixedPlates = new List<FixedPlateInfo>();
        var pallet = new List<PlateInfo>();
        var answers = new List<AnswerPlateInfo>();
        for (int i = 0; i < cells.Length; i++)
        {
            // A null entry fails the pattern and leaves its board cell empty; otherwise the three
            // parts are bound for the rest of the loop.
            if (cells[i] is not var (placement, turn, units)) continue;
            var infos = new List<UnitInfo>();
            for (int c = 0; c < units.Length; c++)
            {
                if (units[c] is not { } u) continue;
                // Cloned so that writing the position does not alter the generated sample.
                var unit = u.Clone();
                unit.Position = new Vec2i(c % plateSide, c / plateSide);
                infos.Add(unit);
            }
            var plate = new PlateInfo([.. infos]);
            var transform = new PlateTransform(new Vec2i(i % boardSide, i / boardSide), turn);
            switch (placement)
            {
                case Placement.Fixed:
                case Placement.Hint:
                    fixedPlates.Add(new FixedPlateInfo(transform, plate));
                    break;
                case Placement.Placed:
                    // The count is read before the plate is added, so it is the index the plate is
                    // about to get in the pallet.
                    answers.Add(new AnswerPlateInfo(transform, pallet.Count));
                    pallet.Add(plate);
                    break;
                // Goes to the pallet without an answer, so the plate has no place on the board.
                default:
                    pallet.Add(plate);
                    break;
            }
        }
        return new StageInfo
        {
            SeparateNum = boardSide,
            PlateSeparateNum = plateSide,
            FixedPlateInfos = [.. fixedPlates],
            SourcePlateInfos = [.. pallet],
            AnserPlateInfos = [.. answers],
        };
    }

    [Fact]
    public void Evaluation_of_valid_stages_terminates_with_paths_that_add_up()
    {
        // Reaching the pass limit logs a warning, so the empty log asserted at the end also shows
        // that no generated stage got that far.
        using var log = Log.Capture();
        var seen = new int[4]; // balls per end state, to show the generator reaches every kind of end
        Gen.Select(GenStage, GenStage).Sample((stage, other) =>
        {
            // Checked first, so that a mistake in the generator is not taken for one in the
            // simulation.
            Assert.Empty(StageValidator.Validate(stage));
            var result = StageBoard.Evaluate(stage, withAnswer: true)!;
            int side = stage.SeparateNum * stage.PlateSeparateNum;

            foreach (var ball in result.LightBallResults)
            {
                Assert.NotEqual(LightBallResultState.None, ball.ResultState);
                // CsCheck may run samples on several threads, so the shared counters need an
                // atomic increment.
                Interlocked.Increment(ref seen[(int)ball.ResultState]);
                Assert.True(ball.TotalMoveDistance <= StageEvaluator.GetPassLimit(side));

                // Starts at its launcher's cell with the launcher's step.
                var launcher = LauncherOf(stage, ball);
                var start = StageEvaluator.GetUnitInfoSpacePosition(stage.PlateSeparateNum, ball.OriginPlateTransform, launcher);
                Assert.Equal(start, ball.MoveInfos[0].UnitInfoSpacePosition);
                // Works out the expected heading separately: plate turn cut to int plus launcher
                // rotation, remainder of 360, then radians. A plate at 270° with a launcher at
                // 180° gives 450°, so 90° and the step (0, 1).
                float heading = ((int)ball.OriginPlateTransform.Rotation + launcher.Rotation) % 360f * 0.017453292f;
                Assert.Equal(StageEvaluator.GetVectorInt(heading), ball.MoveInfos[0].Progress);

                // Each pair of turning points lies on one straight line of the step; the runs add up to the distance.
                int length = 0;
                for (int i = 1; i < ball.MoveInfos.Count; i++)
                {
                    var from = ball.MoveInfos[i - 1];
                    var delta = ball.MoveInfos[i].UnitInfoSpacePosition - from.UnitInfoSpacePosition;
                    // A diagonal step moves one cell in both axes, so the larger difference is the
                    // number of steps: (0, 0) to (3, 3) is 3. The comparison with the step times
                    // that number then rejects a bend between the two points.
                    int steps = Math.Max(Math.Abs(delta.x), Math.Abs(delta.y));
                    Assert.True(steps >= 1, "turning points repeat a cell");
                    Assert.Equal(new Vec2i(from.Progress.x * steps, from.Progress.y * steps), delta);
                    length += steps;
                }
                Assert.Equal(ball.TotalMoveDistance, length);

                var end = ball.MoveInfos[^1].UnitInfoSpacePosition;
                if (ball.ResultState == LightBallResultState.Roop) Assert.Equal(start, end);
            }

            // The space is really emptied: another stage in between changes nothing.
            string first = StageResultJson.ToJson(result);
            StageBoard.Evaluate(other, withAnswer: true);
            Assert.Equal(first, StageResultJson.ToJson(StageBoard.Evaluate(stage, withAnswer: true)!));
        }, iter: 2000);
        Assert.Empty(log.Warnings);
        // Slot 0 is skipped; each of the other end states must have been seen more than 20 times,
        // or the checks above would say little about it.
        Assert.All(seen.Skip(1), count => Assert.True(count > 20, "end states seen: " + string.Join(", ", seen)));
    }

    /// <summary>
    /// The ball names only its plate's cell and its unit's position on that plate. Answer plates
    /// are found through their index into the pallet. Single throws unless exactly one launcher
    /// fits, so a wrong origin fails the test.
    /// </summary>
    private static UnitInfo LauncherOf(StageInfo stage, LightBallResult ball)
    {
        var cell = ball.OriginPlateTransform.Position;
        var plates = stage.FixedPlateInfos.Where(f => f.FixedInfo.Position == cell).Select(f => f.PlateInfo)
            .Concat(stage.AnserPlateInfos.Where(a => a.FixedInfo.Position == cell).Select(a => stage.SourcePlateInfos[a.AnserIndex]));
        return plates.SelectMany(p => p.UnitInfos).Single(u => u.Position == ball.OriginUnitPosition && u.PlateUnitType == PlateUnitType.Launcher);
    }
}
