/*
 * Pins the readable text of moves, ball results and stage results, and the starting values of a
 * new ball result. The expected strings spell out each line with \n, so the texts must not depend
 * on the platform's line ending or on the current culture. Some results come from playing a board,
 * others are built directly where just one value matters.
 */
using System.Globalization;
using DQ.MZ.DataModel;
using DQ.MZ.StageEvaluate;
using static DQ.MZ.Tests.StageEvaluate.TestStages;

namespace DQ.MZ.Tests.StageEvaluate;

public class TextFormTests
{
    [Fact]
    public void LightBallMoveInfo_text()
    {
        Assert.Equal("Position: (3, 0), Progress: (0, 1)", new LightBallMoveInfo(V(3, 0), V(0, 1)).ToString());
        Assert.Equal("Position: (-1, 2), Progress: (-1, 0)", new LightBallMoveInfo(V(-1, 2), V(-1, 0)).ToString());
    }

    [Fact]
    public void The_texts_use_a_plain_minus_sign_in_every_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // The expected text holds the ASCII hyphen-minus, so formatting the numbers with this
            // culture's own sign would fail the comparison.
            CultureInfo.CurrentCulture = new CultureInfo("sv-SE"); // its negative sign is U+2212
            Assert.Equal("Position: (-1, 2), Progress: (-1, 0)", new LightBallMoveInfo(V(-1, 2), V(-1, 0)).ToString());
        }
        finally
        {
            // The culture is ambient state of the running thread; without the restore, even after
            // a failed assertion, code that runs later could format under it.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void LightBallResult_text()
    {
        // The plate at (1, 0) starts at x = 5, so launcher, board and goal stand on cells (5, 2),
        // (8, 2) and (8, 4). The origin lines give the position within the plate, the orbit lines
        // give field cells. Three steps east and two north make 5.
        var result = StageEvaluator.EvaluatePlates([FixedPlate(1, 0, 0f, Launcher(0, 2, 0f), Board(3, 2, 45f), Goal(3, 4))], 2, 5)!;
        Assert.Equal(
            "LightBall Result:\n" +
            "  Origin Plate Position: (1, 0)\n" +
            "  Origin Unit  Position: (0, 2)\n" +
            "  Result State: ReachGoal\n" +
            "  Total Distance: 5\n" +
            "  Move Orbits:\n" +
            "    Position: (5, 2), Progress: (1, 0)\n" +
            "    Position: (8, 2), Progress: (0, 1)\n" +
            "    Position: (8, 4), Progress: (0, 1)\n" +
            "\n",
            result.LightBallResults[0].ToString());
    }

    [Fact]
    public void StageSimpleResult_text()
    {
        // The second ball starts at (4, 0) heading down and is out after one step, which makes
        // both verdicts false. The goal between the launchers produces no entry of its own.
        var result = RunSingle(5, Launcher(0, 2, 0f), Goal(2, 2), Launcher(4, 0, 270f));
        // Each ball's text closes with an empty line, and the stage text adds one more line break
        // after the last ball.
        Assert.Equal(
            "<color=#ff0000>========== StageSimpleResult ==========</color>\n" +
            "can clear ? : False\n" +
            "same move distance ? : False\n" +
            "<color=#ff0000>LightBall Result</color>\n" +
            "LightBall Result:\n" +
            "  Origin Plate Position: (0, 0)\n" +
            "  Origin Unit  Position: (0, 2)\n" +
            "  Result State: ReachGoal\n" +
            "  Total Distance: 2\n" +
            "  Move Orbits:\n" +
            "    Position: (0, 2), Progress: (1, 0)\n" +
            "    Position: (2, 2), Progress: (1, 0)\n" +
            "\n" +
            "LightBall Result:\n" +
            "  Origin Plate Position: (0, 0)\n" +
            "  Origin Unit  Position: (4, 0)\n" +
            "  Result State: Destroyed\n" +
            "  Total Distance: 1\n" +
            "  Move Orbits:\n" +
            "    Position: (4, 0), Progress: (0, -1)\n" +
            "    Position: (4, -1), Progress: (0, -1)\n" +
            "\n" +
            "\n",
            result.ToString());
    }

    [Fact]
    public void Empty_StageSimpleResult_text()
    {
        // With no balls, the closing line break is what remains under the heading.
        Assert.Equal(
            "<color=#ff0000>========== StageSimpleResult ==========</color>\n" +
            "can clear ? : True\n" +
            "same move distance ? : True\n" +
            "<color=#ff0000>LightBall Result</color>\n" +
            "\n",
            new StageSimpleResult([], true, true).ToString());
    }

    [Theory]
    [InlineData(LightBallResultState.None, "None")]
    [InlineData(LightBallResultState.ReachGoal, "ReachGoal")]
    [InlineData(LightBallResultState.Destroyed, "Destroyed")]
    [InlineData(LightBallResultState.Roop, "Roop")]
    public void States_are_written_by_name(LightBallResultState state, string name)
    {
        // The state is set by hand, because an evaluated board leaves no ball in None.
        var r = new LightBallResult();
        r.SetResultState(state);
        Assert.Contains("  Result State: " + name + "\n", r.ToString());
    }

    [Fact]
    public void A_new_result_has_distance_0_state_None_and_no_path()
    {
        var r = new LightBallResult();
        // None also means that the ball is still moving, as IsAllLightBallActionDone reads it, so
        // a fresh result counts as unfinished.
        Assert.Equal(0, r.TotalMoveDistance);
        Assert.Equal(LightBallResultState.None, r.ResultState);
        Assert.Empty(r.MoveInfos);
        r.SetOriginPosition(new PlateTransform(V(2, 1), 90f), V(3, 4));
        Assert.Equal(new PlateTransform(V(2, 1), 90f), r.OriginPlateTransform);
        Assert.Equal(V(3, 4), r.OriginUnitPosition);
    }
}
