/*
 * Runs the simulate and validate commands of the built tool as a user would and checks what they
 * print and the exit code they end with. Each test writes its stages through TempStages and uses
 * that folder as working directory, so the messages show bare file names. simulate writes one JSON
 * line per file, in argument order, and uses an error object for a file without a result. Its exit
 * code is then 3, whereas validate ends with 1 when it finds a problem and both give 2 for wrong
 * usage.
 */
using System.Text;
using System.Text.Json;
using DQ.MZ.DataModel;
using DQ.MZ.StageEvaluate;

namespace StageTool.Tests;

public class StageToolTests
{
    [Fact]
    public void Simulate_prints_one_result_line_of_the_fixed_plates()
    {
        using var t = new TempStages();
        string file = t.Write("tutorial.json", TempStages.Tutorial);
        var run = StageToolProcess.Run(t.Dir, "simulate", file);

        Assert.Equal(0, run.ExitCode);
        // The ball starts on plate (0, 1) at unit (0, 1). With three units to a plate side that is
        // row 1 x 3 + 1 = 4 of the whole board, hence (0, 4). It moves right through cells 0 to 8
        // and ends at x = 9, just past the edge, after 9 steps. ResultState 2 is the outcome
        // without the goal; the next test shows 1 for reaching it.
        Assert.Equal(
            "{\"CanClear\":false,\"IsSameMoveDistance\":false,\"LightBallResults\":[{\"OriginPlateTransform\":{\"Position\":{\"x\":0,\"y\":1},\"Rotation\":0}," +
            "\"OriginUnitPosition\":{\"x\":0,\"y\":1},\"TotalMoveDistance\":9,\"ResultState\":2,\"MoveInfos\":[" +
            "{\"UnitInfoSpacePosition\":{\"x\":0,\"y\":4},\"Progress\":{\"x\":1,\"y\":0}},{\"UnitInfoSpacePosition\":{\"x\":9,\"y\":4},\"Progress\":{\"x\":1,\"y\":0}}]}]}\n",
            run.StdOut);
    }

    /// <summary>
    /// The tutorial text lists three answer plates, of which the second names a pallet entry that
    /// does not exist and the third lies off the board, as the validate test below spells out. Both
    /// are passed over, and the stage still clears with the remaining one.
    /// </summary>
    [Fact]
    public void Simulate_with_the_answer_places_each_answer_plate_and_skips_what_the_holder_skips()
    {
        using var t = new TempStages();
        string file = t.Write("tutorial.json", TempStages.Tutorial);
        var run = StageToolProcess.Run(t.Dir, "simulate", "--answer", file);

        Assert.Equal(0, run.ExitCode);
        // Assert.Single doubles as the check that one file gives exactly one line.
        using var doc = JsonDocument.Parse(Assert.Single(run.Lines));
        Assert.True(doc.RootElement.GetProperty("CanClear").GetBoolean());
        Assert.True(doc.RootElement.GetProperty("IsSameMoveDistance").GetBoolean());
        var ball = doc.RootElement.GetProperty("LightBallResults")[0];
        Assert.Equal(10, ball.GetProperty("TotalMoveDistance").GetInt32());
        Assert.Equal(1, ball.GetProperty("ResultState").GetInt32());
        Assert.Equal(3, ball.GetProperty("MoveInfos").GetArrayLength());

        // The same line as the evaluator gives in this process.
        Assert.True(StageFile.TryParseStage(TempStages.Tutorial, out var stage, out _));
        // Ties the process output to the library call with the answer placed, so a difference in
        // option handling or formatting between the two would show.
        Assert.Equal(StageResultJson.ToJson(StageBoard.Evaluate(stage, true)!), run.Lines[0]);
    }

    [Fact]
    public void Simulate_goes_on_after_files_without_a_result_and_exits_3()
    {
        using var t = new TempStages();
        string good = t.Write("good.json", TempStages.Tutorial);
        string broken = t.Write("broken.json", "{\"SeparateNum\": 3,");
        string large = t.Write("large.json", TempStages.TooLarge);
        string empty = t.Write("empty.json", TempStages.NoLauncher);
        // The good file comes first and last, so equal first and last lines prove that the four
        // files between them neither stopped the run nor changed a later result.
        var run = StageToolProcess.Run(t.Dir, "simulate", good, "missing.json", broken, large, empty, good);

        Assert.Equal(3, run.ExitCode);
        var lines = run.Lines;
        Assert.Equal(6, lines.Length);
        Assert.StartsWith("{\"CanClear\":false,", lines[0]);
        Assert.StartsWith("{\"error\":\"missing.json: cannot read the file", lines[1]);
        Assert.StartsWith("{\"error\":\"broken.json: not valid JSON for a StageInfo", lines[2]);
        Assert.StartsWith("{\"error\":\"large.json: no result: SeparateNum x PlateSeparateNum is 5 x 6 = 30 unit cells", lines[3]);
        // A stage without a launcher has no balls, so it counts as cleared and gives an ordinary
        // result, not an error.
        Assert.Equal("{\"CanClear\":true,\"IsSameMoveDistance\":true,\"LightBallResults\":[]}", lines[4]);
        Assert.Equal(lines[0], lines[5]);
        // Error lines must be valid JSON too, since a reader takes the output line by line.
        foreach (string line in lines) JsonDocument.Parse(line).Dispose();
    }

    [Fact]
    public void Simulate_text_prints_the_debug_text()
    {
        using var t = new TempStages();
        string file = t.Write("tutorial.json", TempStages.Tutorial);
        // The options stand after the file name here, so they must be accepted in either position.
        // --text replaces the JSON line with readable text in which state 1 appears as ReachGoal.
        var run = StageToolProcess.Run(t.Dir, "simulate", file, "--answer", "--text");

        Assert.Equal(0, run.ExitCode);
        Assert.StartsWith("<color=#ff0000>========== StageSimpleResult ==========</color>\ncan clear ? : True\n", run.StdOut);
        Assert.Contains("  Origin Unit  Position: (0, 1)\n  Result State: ReachGoal\n  Total Distance: 10\n  Move Orbits:\n    Position: (0, 4), Progress: (1, 0)\n", run.StdOut);
    }

    [Fact]
    public void A_trapped_ball_is_ended_with_a_warning_on_stderr_and_stdout_stays_json()
    {
        using var t = new TempStages();
        string file = t.Write("trap.json", TempStages.OffGridTrap);
        var run = StageToolProcess.Run(t.Dir, "simulate", file);

        // A ball that never stops still yields a result, so the exit code is 0. The warning must
        // stay on standard error, because on standard output it would break the JSON line parsed
        // below.
        Assert.Equal(0, run.ExitCode);
        using var doc = JsonDocument.Parse(Assert.Single(run.Lines));
        var ball = doc.RootElement.GetProperty("LightBallResults")[0];
        Assert.Equal(2, ball.GetProperty("ResultState").GetInt32());
        // The ball moves one unit per pass, so being stopped after 200 passes leaves a distance of
        // 200, with the same state as a ball that misses the goal.
        Assert.Equal(200, ball.GetProperty("TotalMoveDistance").GetInt32());
        Assert.Contains("[Warning] StageEvaluator: 1 ball(s) still moving after 200 passes", run.StdErr);
    }

    [Fact]
    public void Hundreds_of_files_give_one_line_each_in_order()
    {
        using var t = new TempStages();
        var args = new List<string> { "simulate", "--answer" };
        // Every third file, starting with the first, has no launcher and so an empty result list.
        // That makes 100 short lines among 200 longer ones, and a line out of place would usually
        // break the pattern checked at the end.
        for (int i = 0; i < 300; i++) args.Add(t.Write("s" + i + ".json", i % 3 == 0 ? TempStages.NoLauncher : TempStages.Tutorial));
        var run = StageToolProcess.Run(t.Dir, [.. args]);

        Assert.Equal(0, run.ExitCode);
        Assert.Equal(300, run.Lines.Length);
        for (int i = 0; i < 300; i++) Assert.Equal(i % 3 == 0, run.Lines[i].EndsWith("\"LightBallResults\":[]}", StringComparison.Ordinal));
    }

    [Fact]
    public void Bad_input_never_crashes_the_tool()
    {
        using var t = new TempStages();
        // The inputs are bytes that are not text, 100,000 nested arrays, a number beyond the range
        // of a double, a null unit, extreme positions and rotations, and a folder in place of a
        // file. The position in the array matters, because the assertion on line index 4 means
        // wild.json.
        var files = new[]
        {
            t.WriteBytes("binary.json", [0xff, 0xfe, 0x00, 0x7b, 0x01, 0x80]),
            t.Write("deep.json", new string('[', 100_000)),
            t.Write("huge-number.json", "{\"SeparateNum\":1e400}"),
            t.Write("null-units.json", "{\"SeparateNum\":1,\"PlateSeparateNum\":1,\"FixedPlateInfos\":[{\"PlateInfo\":{\"UnitInfos\":[null]}}]}"),
            t.Write("wild.json", "{\"SeparateNum\":1,\"PlateSeparateNum\":25,\"FixedPlateInfos\":[{\"FixedInfo\":{\"Position\":{\"x\":0,\"y\":0},\"Rotation\":1e30},\"PlateInfo\":{\"UnitInfos\":[" +
                                 "{\"Position\":{\"x\":2147483647,\"y\":-2147483648},\"Rotation\":7,\"PlateUnitType\":2,\"Attribute\":99,\"BoardType\":-5}," +
                                 "{\"Position\":{\"x\":3,\"y\":3},\"Rotation\":-1e30,\"PlateUnitType\":2,\"Attribute\":0,\"BoardType\":0}," +
                                 "{\"Position\":{\"x\":3,\"y\":3},\"Rotation\":10,\"PlateUnitType\":0,\"Attribute\":0,\"BoardType\":77}]}}]}"),
            ".",
        };
        var run = StageToolProcess.Run(t.Dir, ["simulate", .. files]);

        Assert.Equal(3, run.ExitCode);
        Assert.Equal(files.Length, run.Lines.Length);
        Assert.DoesNotContain("Unhandled exception", run.StdErr);
        // wild.json has 1 x 25 = 25 cells, exactly the limit, so it is evaluated in spite of its
        // strange units and must give a result.
        Assert.StartsWith("{\"CanClear\":", run.Lines[4]);
        foreach (string line in run.Lines) JsonDocument.Parse(line).Dispose();

        // The same files go through validate, which has to end with its own exit code for problems
        // and not with an exception.
        var validate = StageToolProcess.Run(t.Dir, ["validate", .. files]);
        Assert.Equal(1, validate.ExitCode);
        Assert.DoesNotContain("Unhandled exception", validate.StdErr);
    }

    [Fact]
    public void Validate_prints_each_problem_with_its_file_and_exits_non_zero()
    {
        using var t = new TempStages();
        // Mends the two faulty answer plates of the tutorial: index 5 becomes 0, then the plate at
        // (3, 0) moves to (1, 0). The second pattern has to match the text left by the first, so
        // the order and the exact spacing matter.
        string good = t.Write("good.json", TempStages.Tutorial.Replace("\"AnserIndex\": 5", "\"AnserIndex\": 0").Replace("\"x\": 3, \"y\": 0 }, \"Rotation\": 0.0 }, \"AnserIndex\": 0", "\"x\": 1, \"y\": 0 }, \"Rotation\": 0.0 }, \"AnserIndex\": 0"));
        var ok = StageToolProcess.Run(t.Dir, "validate", good);
        // The output is checked before the exit code, so a failure shows the problem that was
        // found and not just a number.
        Assert.Equal("", ok.StdOut);
        Assert.Equal(0, ok.ExitCode);

        string tutorial = t.Write("tutorial.json", TempStages.Tutorial);
        string trap = t.Write("trap.json", TempStages.OffGridTrap);
        string large = t.Write("large.json", TempStages.TooLarge);
        // The mended file comes first and must add no line. The remaining four files give five
        // lines, because the tutorial has two problems.
        var run = StageToolProcess.Run(t.Dir, "validate", good, tutorial, trap, large, "missing.json");
        Assert.Equal(1, run.ExitCode);
        Assert.Equal(
        [
            "tutorial.json: AnserPlateInfos[1].AnserIndex: 5 is outside the pallet (0..0)",
            "tutorial.json: AnserPlateInfos[2].FixedInfo.Position: (3, 0) is outside the board (cells 0..2)",
            "trap.json: FixedPlateInfos[0].PlateInfo.UnitInfos[1].Rotation: 30 is not a multiple of 45 degrees",
            "large.json: SeparateNum x PlateSeparateNum: 5 x 6 = 30 unit cells, above the limit of 25",
        ], run.Lines.Take(4));
        // Only the start is compared, as the rest of the message comes from the failed read and
        // may differ between systems.
        Assert.StartsWith("missing.json: cannot read the file", run.Lines[4]);
        Assert.Equal(5, run.Lines.Length);
    }

    [Theory]
    [InlineData("")]
    [InlineData("frobnicate")]
    [InlineData("simulate")]
    [InlineData("simulate --answers a.json")]
    [InlineData("validate")]
    public void Wrong_usage_exits_2_with_the_usage_on_stderr(string commandLine)
    {
        using var t = new TempStages();
        // Splitting with RemoveEmptyEntries turns the empty command line into no arguments at all,
        // not into one empty argument.
        var run = StageToolProcess.Run(t.Dir, commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(2, run.ExitCode);
        Assert.Equal("", run.StdOut);
        Assert.Contains("Usage:", run.StdErr);
    }

    [Fact]
    public void A_double_dash_ends_the_options()
    {
        using var t = new TempStages();
        // The stage file is itself named like an option. Without the double dash, simulate would
        // read the name as its --answer switch and have no file left, which is a usage error.
        t.Write("--answer", TempStages.NoLauncher);
        var run = StageToolProcess.Run(t.Dir, "simulate", "--", "--answer");
        Assert.Equal(0, run.ExitCode);
        Assert.Equal("{\"CanClear\":true,\"IsSameMoveDistance\":true,\"LightBallResults\":[]}\n", run.StdOut);
    }

    [Fact]
    public void Output_is_utf8_without_a_byte_order_mark()
    {
        using var t = new TempStages();
        // No such file is written. The error line repeats the name, which takes the non-ASCII
        // letter through the argument list and back out through standard output.
        var run = StageToolProcess.Run(t.Dir, "simulate", "näme.json");
        Assert.StartsWith("{\"error\":\"näme.json: cannot read the file", run.StdOut);
        Assert.False(run.StdOut.StartsWith('\uFEFF'));
        Assert.Equal(3, run.ExitCode);
        Assert.NotNull(Encoding.UTF8.GetBytes(run.StdOut));
    }
}
