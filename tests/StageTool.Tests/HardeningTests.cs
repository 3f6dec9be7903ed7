/*
 * Runs the built tool as a separate process on stage files that are oversized, malformed, loosely
 * written or not regular files, and checks exit codes and messages. A test writes its input
 * through TempStages, passes the temporary folder as working directory to StageToolProcess.Run,
 * and inspects the returned output. Refused stages give exit 3 from solve and render, while
 * validate gives 1 for a problem and, under --strict, for a warning too. The last group guards
 * against output or waiting time that grows with bad input.
 */
using System.Diagnostics;
using System.Text;

namespace StageTool.Tests;

/// <summary>Sizes that overflow, units off their plates, warnings of loose files, FIFOs and runaway error lines.</summary>
public sealed class HardeningTests
{
    /// <summary>
    /// Builds a stage with the two given sizes and empty plate lists, so a complaint can only
    /// concern the sizes or whatever a test then changes. The other tests edit this text with
    /// Replace, which does nothing when its pattern is absent, so keep the spelling and spacing of
    /// the members in step with those patterns.
    /// </summary>
    private static string Board(int separateNum, int plateSeparateNum) =>
        "{\"SeparateNum\":" + separateNum + ",\"PlateSeparateNum\":" + plateSeparateNum +
        ",\"RequiredKiren\":0,\"ShowHintNum\":0,\"FixedPlateInfos\":[],\"SourcePlateInfos\":[],\"AnserPlateInfos\":[]}";

    // A pallet unit at (7, 0) on a 3-unit plate: the solver's visit table has no such cell.
    private const string UnitOffItsPlate =
        """{"SeparateNum":3,"PlateSeparateNum":3,"RequiredKiren":0,"ShowHintNum":1,"FixedPlateInfos":[{"FixedInfo":{"Position":{"x":0,"y":1},"Rotation":0},"PlateInfo":{"UnitInfos":[{"Position":{"x":0,"y":1},"Rotation":0,"PlateUnitType":2,"Attribute":1,"BoardType":0}]}}],"SourcePlateInfos":[{"UnitInfos":[{"Position":{"x":7,"y":0},"Rotation":45,"PlateUnitType":0,"Attribute":1,"BoardType":0}]}],"AnserPlateInfos":[{"FixedInfo":{"Position":{"x":1,"y":1},"Rotation":0},"AnserIndex":0}]}""";

    /// <summary>
    /// Each row holds a file name, the stage text and a fragment of the expected message. The third
    /// size row has a product of just 65,536, which fits an int, but squaring its plate size alone
    /// wraps to 0. The last row is 3 x 3 = 9 cells, well under 25, so only the unit's position can
    /// cause the refusal.
    /// </summary>
    public static TheoryData<string, string, string> RefusedStages() => new()
    {
        // 46,341² overflows an int; 65,536² wraps to 0 and would give an empty array.
        { "46341", Board(46341, 1), "above the limit of 25" },
        { "65536", Board(65536, 65536), "above the limit of 25" },
        { "65536 by 1", Board(1, 65536), "above the limit of 25" },
        { "unit off its plate", UnitOffItsPlate, "outside the plate" },
    };

    [Theory]
    [MemberData(nameof(RefusedStages))]
    public void Solve_and_render_refuse_what_the_validator_refuses_with_its_message_and_exit_3(string name, string text, string message)
    {
        using var t = new TempStages();
        string file = t.Write(name + ".json", text);

        // solve reports the refusal on standard output, whereas render below reports it on
        // standard error, so the two assertions look at different streams.
        var solve = StageToolProcess.Run(t.Dir, "solve", file, "--budget", "1000");
        Assert.Equal(3, solve.ExitCode);
        Assert.Contains(message, solve.StdOut);
        Assert.DoesNotContain("Unhandled exception", solve.StdErr);

        var render = StageToolProcess.Run(t.Dir, "render", file, "--out", "x.png");
        Assert.Equal(3, render.ExitCode);
        Assert.Contains(message, render.StdErr);
        Assert.DoesNotContain("Unhandled exception", render.StdErr);
        // A refused render must not leave an image behind, not even an empty one.
        Assert.False(File.Exists(Path.Combine(t.Dir, "x.png")));
    }

    /// <summary>
    /// Each row turns the valid 2 x 2 board into one that still parses but departs from the
    /// expected members: a misspelled name, a repeated member, an empty Position, and a unit
    /// without Attribute. The second column is the warning with its JSON path, which must match to
    /// the character.
    /// </summary>
    public static TheoryData<string, string> LooseFiles() => new()
    {
        { Board(2, 2).Replace("\"ShowHintNum\"", "\"ShowHintNun\""), "$.\"ShowHintNun\": not a member of StageInfo (did you mean \"ShowHintNum\"?)" },
        { Board(2, 2).Replace("{\"SeparateNum\":2", "{\"SeparateNum\":9,\"SeparateNum\":2"), "$.SeparateNum: the member appears more than once" },
        {
            Board(2, 2).Replace("\"SourcePlateInfos\":[]", "\"SourcePlateInfos\":[{\"UnitInfos\":[{\"Position\":{},\"Rotation\":0,\"PlateUnitType\":1,\"BoardType\":0}]}]"),
            "$.SourcePlateInfos[0].UnitInfos[0].Position.x: missing; it reads as 0"
        },
        {
            Board(2, 2).Replace("\"SourcePlateInfos\":[]", "\"SourcePlateInfos\":[{\"UnitInfos\":[{\"Position\":{\"x\":0,\"y\":0},\"Rotation\":0,\"PlateUnitType\":1,\"BoardType\":0}]}]"),
            "$.SourcePlateInfos[0].UnitInfos[0].Attribute: missing; it reads as 0 (Almighty)"
        },
    };

    [Theory]
    [MemberData(nameof(LooseFiles))]
    public void Validate_warns_with_the_json_path_and_strict_counts_the_warnings(string text, string warning)
    {
        using var t = new TempStages();
        string file = t.Write("loose.json", text);

        // Without --strict a warning is printed but the exit code stays 0; the same file with
        // --strict must give 1.
        var plain = StageToolProcess.Run(t.Dir, "validate", file);
        Assert.Equal(0, plain.ExitCode);
        Assert.Contains("loose.json: warning: " + warning, plain.StdOut);

        var strict = StageToolProcess.Run(t.Dir, "validate", "--strict", file);
        Assert.Equal(1, strict.ExitCode);
    }

    [Fact]
    public void A_member_name_that_is_not_utf8_is_a_warning()
    {
        using var t = new TempStages();
        // U+00FF encodes as the two bytes C3 BF, and the rest of the board is ASCII, so the first
        // C3 in the array is sure to be the start of that character. Overwriting it leaves FF BF
        // inside the member name, which a string passed to Write could not express; hence
        // WriteBytes.
        byte[] text = Encoding.UTF8.GetBytes(Board(2, 2).Replace("\"ShowHintNum\":0", "\"Sh\u00ffwHintNum\":0"));
        int at = Array.IndexOf(text, (byte)0xC3);
        text[at] = 0xFF; // a byte that never starts a UTF-8 sequence
        string file = t.WriteBytes("bytes.json", text);

        var run = StageToolProcess.Run(t.Dir, "validate", "--strict", file);
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("bytes.json: warning: $: a member name is not valid UTF-8", run.StdOut);
    }

    [Fact]
    public void The_packaged_stages_pass_strict_validation()
    {
        string[] files = Directory.GetFiles(ContentFolder.StageAssets, "*.json", SearchOption.AllDirectories);
        // All packaged files go into one run, and the tool's output serves as the assertion
        // message, so a failure names the offending files.
        var run = StageToolProcess.Run(ContentFolder.StageAssets, ["validate", "--strict", .. files]);

        Assert.True(run.ExitCode == 0, run.StdOut);
    }

    [Fact]
    public void One_bad_literal_in_a_large_file_gives_a_short_message()
    {
        using var t = new TempStages();
        // The value starts like the literal true and runs on for two million characters. A message
        // that echoed the bad token would be about as long, so the test bounds both streams
        // together to under 2,000 characters for each verb.
        string file = t.Write("long.json", "{\"SeparateNum\":t" + new string('x', 2_000_000) + "}");

        foreach (string verb in new[] { "validate", "simulate", "solve" })
        {
            var run = StageToolProcess.Run(t.Dir, verb, file);
            Assert.NotEqual(0, run.ExitCode);
            Assert.True(run.StdOut.Length + run.StdErr.Length < 2000, verb + " printed " + (run.StdOut.Length + run.StdErr.Length) + " characters");
        }
    }

    [Fact]
    public void A_fifo_among_the_files_is_refused_without_waiting_for_a_writer()
    {
        // Windows has no mkfifo, so the test passes there without checking anything.
        if (OperatingSystem.IsWindows()) return;
        using var t = new TempStages();
        using (var mk = Process.Start("mkfifo", Path.Combine(t.Dir, "pipe.json"))) mk.WaitForExit();
        string good = t.Write("good.json", Board(2, 2));

        // Opening a FIFO for reading normally blocks until something opens it for writing, and
        // nothing here does. A tool that simply opened it would hang until StageToolProcess kills
        // it after 60 seconds. The good file alongside does not bring the exit code back to 0.
        var run = StageToolProcess.Run(t.Dir, "validate", "pipe.json", good);
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("pipe.json: cannot read the file: it is a FIFO, not a regular file", run.StdOut);
    }
}
