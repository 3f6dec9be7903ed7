/*
 * Runs the tool's verbs through StageToolProcess.Run and judges them from outside, by exit code,
 * output lines and the files they leave. Each test builds its input in its own TempStages folder,
 * then parses the JSON lines, decodes the PNG files or compares the stage texts. Between them the
 * tests pin down four exit codes: 0 for success, 1 for failed content checks, 2 for wrong usage
 * and 3 for a solve run with unreadable files. Pictures are checked by size and by counting pixels
 * of a colour, not against stored images.
 */
using System.Text.Json;
using DQ.MZ.DataModel;
using DQ.MZ.StageGenerate;
using DQ.MZ.Tests.StageSolve;
using SkiaSharp;

namespace StageTool.Tests;

/// <summary>The verbs solve, render and verify-content as a designer runs them.</summary>
public class ToolVerbTests
{
    [Fact]
    public void Solve_prints_one_line_per_file_and_goes_on_after_a_broken_one()
    {
        using var t = new TempStages();
        string good = t.Write("unique.json", StageFile.WriteStage(SolverStages.Unique));
        string broken = t.Write("broken.json", "{\"SeparateNum\":");
        // The good file stands first and last, with the two failing ones between, so the last
        // output line shows that the run continued past both errors.
        var run = StageToolProcess.Run(t.Dir, "solve", good, broken, "missing.json", good, "--cap", "4");

        // Two files solved and two failed, and the failures decide the exit code.
        Assert.Equal(3, run.ExitCode);
        Assert.Equal(4, run.Lines.Length);
        using (var doc = JsonDocument.Parse(run.Lines[0]))
        {
            var r = doc.RootElement;
            Assert.Equal("unique.json", r.GetProperty("file").GetString());
            Assert.True(r.GetProperty("clearable").GetBoolean());
            Assert.True(r.GetProperty("threeStars").GetBoolean());
            Assert.Equal(1, r.GetProperty("fewestPlates").GetInt32());
            // One solution against a cap of 4 shows that the count was not cut short by the cap.
            Assert.Equal(1, r.GetProperty("solutions").GetInt32());
            Assert.Equal(4, r.GetProperty("solutionCap").GetInt32());
            Assert.False(r.GetProperty("budgetHit").GetBoolean());
            Assert.True(r.GetProperty("nodes").GetInt64() > 0);
            var example = Assert.Single(r.GetProperty("example").EnumerateArray());
            Assert.Equal(1, example.GetProperty("FixedInfo").GetProperty("Position").GetProperty("x").GetInt32());
        }
        // Only the start is compared, which leaves the detail after it free to vary. Errors take
        // their file's place in the output, so line order still matches argument order.
        Assert.StartsWith("{\"error\":\"broken.json: not valid JSON", run.Lines[1]);
        Assert.StartsWith("{\"error\":\"missing.json: cannot read the file", run.Lines[2]);
        // Equal text for the same file means the line carries nothing that changes between solves,
        // such as a running time.
        Assert.Equal(run.Lines[0], run.Lines[3]);
    }

    [Fact]
    public void Solve_reports_a_budget_that_ran_out()
    {
        using var t = new TempStages();
        string file = t.Write("two.json", StageFile.WriteStage(SolverStages.TwoWays));
        // This option is joined to its value by an equals sign, where the cap above is a separate
        // argument, so both spellings are covered.
        var run = StageToolProcess.Run(t.Dir, "solve", file, "--budget=3");
        // Running out of budget is a result to report, not a failure, hence 0.
        Assert.Equal(0, run.ExitCode);
        using var doc = JsonDocument.Parse(Assert.Single(run.Lines));
        Assert.True(doc.RootElement.GetProperty("budgetHit").GetBoolean());
        // The count equals the budget exactly, so the search may not overrun it by even one node.
        Assert.Equal(3, doc.RootElement.GetProperty("nodes").GetInt64());
    }

    /// <summary>
    /// The cases cover missing files, a value out of range, an option without its value, a missing
    /// output and options that exclude each other. No a.json is ever written, yet the expected code
    /// is 2 and not the 3 for unreadable files, so arguments must be judged before files are
    /// opened.
    /// </summary>
    [Theory]
    [InlineData("solve")]
    [InlineData("solve", "a.json", "--cap", "0")]
    [InlineData("solve", "a.json", "--budget")]
    [InlineData("generate", "--level", "9", "--out", "x")]
    [InlineData("generate", "--level", "1")]
    [InlineData("generate", "--all", "--level", "1", "--out", "x")]
    [InlineData("render", "a.json")]
    [InlineData("verify-content")]
    public void Wrong_usage_exits_with_two_and_shows_the_usage(params string[] args)
    {
        using var t = new TempStages();
        var run = StageToolProcess.Run(t.Dir, args);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("Usage:", run.StdErr);
        // Standard output stays empty, so a program reading results from it never receives the
        // usage text.
        Assert.Equal("", run.StdOut);
    }

    [Fact]
    public void Render_draws_a_stage_and_a_contact_sheet()
    {
        using var t = new TempStages();
        string a = t.Write("first.json", StageFile.WriteStage(TutorialStages.First()));
        string b = t.Write("second.json", StageFile.WriteStage(TutorialStages.Second()));
        var one = StageToolProcess.Run(t.Dir, "render", a, "--out", "one.png", "--answer");
        // Three tiles in two columns fill two rows, the last one partly. Two tiles of 120 make
        // 240, the width the sheet must exceed below.
        var sheet = StageToolProcess.Run(t.Dir, "render", a, b, a, "--out", "sheet.png", "--columns", "2", "--size", "120");
        Assert.Equal(0, one.ExitCode);
        Assert.Equal(0, sheet.ExitCode);

        using var single = SKBitmap.Decode(Path.Combine(t.Dir, "one.png"));
        using var grid = SKBitmap.Decode(Path.Combine(t.Dir, "sheet.png"));
        // Decode returns null for data it cannot read, so this check has to come before the sizes
        // are used.
        Assert.NotNull(single);
        Assert.NotNull(grid);
        // Two columns and two rows of tiles.
        Assert.True(grid.Width > 240 && grid.Width < 400 && grid.Height > grid.Width, grid.Width + " x " + grid.Height);
        // The red ball's path and units are on the picture, not just the board.
        int red = 0;
        // Steps of 2 both ways look at about a quarter of the pixels, so 50 hits stand for roughly
        // 200 red pixels.
        for (int y = 0; y < single.Height; y += 2)
            for (int x = 0; x < single.Width; x += 2)
            {
                var c = single.GetPixel(x, y);
                // White or light grey has a high red value too; the limits on green and blue keep
                // it out of the count.
                if (c.Red > 200 && c.Green < 120 && c.Blue < 140) red++;
            }
        Assert.True(red > 50, red + " red pixels");
    }

    [Fact]
    public void Verify_content_names_every_failing_file_and_exits_with_one()
    {
        using var t = new TempStages();
        Directory.CreateDirectory(Path.Combine(t.Dir, "c", "Level0"));
        File.WriteAllText(Path.Combine(t.Dir, "c", "Level0", "Stage0.json"), StageFile.WriteStage(TutorialStages.First()));
        // An answer that does not clear: the second tutorial stage without its turn.
        var unturned = TutorialStages.Second();
        // Changed in memory before writing, so the file stays well-formed and only its answer is
        // wrong.
        unturned.AnserPlateInfos[1].FixedInfo.Rotation = 0f;
        File.WriteAllText(Path.Combine(t.Dir, "c", "Level0", "Stage1.json"), StageFile.WriteStage(unturned));
        var run = StageToolProcess.Run(t.Dir, "verify-content", "c");

        Assert.Equal(1, run.ExitCode);
        // Both parts are needed: other levels have a Stage0.json as well, and those are missing
        // here and may be reported.
        Assert.DoesNotContain(run.Lines, l => l.Contains("Stage0.json:", StringComparison.Ordinal) && l.Contains("Level0", StringComparison.Ordinal));
        Assert.Contains(run.Lines, l => l.EndsWith("Level0/Stage1.json: the answer placed in file order does not clear the stage", StringComparison.Ordinal));
        // Neither this file nor the Level5 folder exists, so the tool must work from a fixed set
        // of expected stages and not from what it finds on disk.
        Assert.Contains(run.Lines, l => l.Contains("Level0/Stage2.json: cannot read the file", StringComparison.Ordinal));
        Assert.Contains(run.Lines, l => l.Contains("Level5/Stage99.json: cannot read the file", StringComparison.Ordinal));
        // The 2 matches the two files written for level 0, so a stage with a failing answer is
        // still counted in the table.
        Assert.Contains(run.Lines, l => l.StartsWith("| 0 Easy | 2 |", StringComparison.Ordinal));
        Assert.Contains("title board: missing", run.StdOut);
    }

    [Fact]
    public void Verify_content_plots_the_effort_of_each_level_and_of_all_stages()
    {
        using var t = new TempStages();
        string level0 = Path.Combine(t.Dir, "c", "Level0");
        Directory.CreateDirectory(level0);
        File.WriteAllText(Path.Combine(level0, "Stage0.json"), StageFile.WriteStage(TutorialStages.First()));
        File.WriteAllText(Path.Combine(level0, "Stage9.json"), StageFile.WriteStage(TutorialStages.Second())); // a showpiece's place
        var run = StageToolProcess.Run(t.Dir, "verify-content", "c", "--plot", "plots");

        Assert.Equal(1, run.ExitCode); // the rest of the stages are missing
        // Six level charts, 0 to 5, and one for all stages make seven names. Their order matters,
        // since the printed plot lines are compared as a sequence.
        string[] expected = [.. Enumerable.Range(0, 6).Select(l => "effort-level" + l + ".png"), "effort-all-stages.png"];
        Assert.Equal(expected.Select(f => "plot: " + Path.Combine("plots", f)), run.Lines.Where(l => l.StartsWith("plot: ", StringComparison.Ordinal)));
        foreach (string file in expected)
        {
            // Levels 1 to 5 have no stage files here, yet a readable chart of full size is
            // expected for each.
            using var png = SKBitmap.Decode(Path.Combine(t.Dir, "plots", file));
            Assert.NotNull(png);
            Assert.True(png.Width >= 1000 && png.Height >= 500, file + ": " + png.Width + " x " + png.Height);
        }
        // Level 0 has an ordinary stage (cyan dot) and a showpiece (magenta diamond) on it.
        using var chart = SKBitmap.Decode(Path.Combine(t.Dir, "plots", "effort-level0.png"));
        // Looks at every pixel, since the markers are small. Pure magenta (255, 0, 255) meets the
        // first test below but fails the second, whose red must be under 90.
        int Count(Func<SKColor, bool> match)
        {
            int n = 0;
            for (int y = 0; y < chart.Height; y++)
                for (int x = 0; x < chart.Width; x++)
                    if (match(chart.GetPixel(x, y))) n++;
            return n;
        }
        Assert.True(Count(c => c.Red > 220 && c.Green < 120 && c.Blue > 180) > 40, "no showpiece marker");
        Assert.True(Count(c => c.Red < 90 && c.Green > 200 && c.Blue > 220) > 15, "no stage point");
    }

    [Fact]
    public void The_same_seed_gives_the_same_files_and_another_seed_other_ones()
    {
        using var t = new TempStages();
        var first = StageToolProcess.Run(t.Dir, "generate", "--level", "1", "--count", "6", "--seed", "11", "--out", "a");
        // Same seed but a set thread count, so the files must not depend on how the work is shared
        // out.
        var again = StageToolProcess.Run(t.Dir, "generate", "--level", "1", "--count", "6", "--seed", "11", "--out", "b", "--threads", "2");
        var other = StageToolProcess.Run(t.Dir, "generate", "--level", "1", "--count", "6", "--seed", "12", "--out", "c");
        Assert.Equal(0, first.ExitCode);
        Assert.Equal(0, again.ExitCode);
        Assert.Equal(0, other.ExitCode);
        Assert.Equal(6, first.Lines.Length);

        int differ = 0;
        for (int i = 0; i < 6; i++)
        {
            string a = File.ReadAllText(Path.Combine(t.Dir, "a", "Stage" + i + ".json"));
            // Compares the whole text, so even a change in formatting or number output between
            // runs would fail.
            Assert.Equal(a, File.ReadAllText(Path.Combine(t.Dir, "b", "Stage" + i + ".json")));
            if (a != File.ReadAllText(Path.Combine(t.Dir, "c", "Stage" + i + ".json"))) differ++;
        }
        // Leaves room for one stage to come out alike under both seeds by chance.
        Assert.True(differ >= 5, differ + " of 6 stages differ between the seeds");
    }
}
