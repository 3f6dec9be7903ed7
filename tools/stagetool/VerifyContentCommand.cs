/*
 * Checks a whole folder of packaged stages and prints problems, a table and a verdict. Run calls
 * Verify, which checks the files in parallel through CheckOne and then compares them with each
 * other on one thread; CheckLevels and Table work on the finished reports. The StageReport objects
 * are the shared state: CheckOne fills them, later passes read them and may add problems. Their
 * order, by level and then by index, matters to the neighbour comparison and to the output.
 */
using System.CommandLine;
using System.Globalization;
using System.Text;
using DQ.MZ.DataModel;
using DQ.MZ.StageTool.Cli;
using DQ.MZ.StageTool.Content;
using DQ.MZ.StageGenerate;
using DQ.MZ.StageSolve;

namespace DQ.MZ.StageTool;

/// <summary>
/// stagetool verify-content: every check of the packaged stages (each file alone, then the content as a
/// whole: no repeats, no retouched copy of the previous stage, showpieces, rising effort), the problems one
/// line each and a table per level. Exit code 1 when anything fails.
/// </summary>
internal static class VerifyContentCommand
{
    /// <summary>Rank correlation of solver effort with the stage index that every level must reach.</summary>
    public const double MinTrend = 0.5;

    public static Command Build()
    {
        var folder = new Argument<string>("dir") { Description = "The folder that holds Level0 … Level5 and Level-1." };
        // The upper limit of 1024 makes the later cast to int lossless.
        var threads = VerbOptions.WholeNumber("--threads", 0, 1024, 0, "Worker threads; 0 means one per processor.");
        var plot = VerbOptions.Path("--plot", "DIR", "Also draw solver effort by stage index (log scale, showpieces marked): one PNG per level and one of all stages.", required: false);
        var command = new Command("verify-content",
            "Checks every stage of DIR/Level0 … Level5 (100 each) and the title board DIR/Level-1/Stage0: validity, the answer " +
            "clearing with three stars in file order and reversed, no clear with nothing placed or without any one answer plate, " +
            "the solver's verdict, no repeats, showpieces, rising solver effort. Prints every problem and a table per level; " +
            "exit code 1 on any problem.")
        {
            folder, threads, plot,
        };
        command.SetAction(r => Run(r.GetRequiredValue(folder), (int)r.GetValue(threads), r.GetValue(plot)));
        return command;
    }

    private static int Run(string root, int threads, string? plotDir)
    {
        // Progress counts the level stages only; the title board is read after the last step.
        var (reports, titleProblems, titleLine) = VerbProgress.Run("verify-content", LevelPlan.Levels * LevelPlan.StagesPerLevel, progress =>
        {
            var found = Verify(root, threads, out var title, out string line, () => progress.Step());
            return (found, title, line);
        });

        var stdout = Console.Out;
        // Counts single problems, not files, across the title board, the stages and the levels.
        // Verify must have finished by now, as it adds to the reports' problem lists until its
        // end.
        int failures = titleProblems.Count;
        foreach (string p in titleProblems) stdout.WriteLine(Path.Combine(root, "Level-1", "Stage0.json") + ": " + p);
        foreach (var r in reports)
        {
            foreach (string p in r.Problems) stdout.WriteLine(r.File + ": " + p);
            failures += r.Problems.Count;
        }
        var levelProblems = CheckLevels(reports);
        foreach (string p in levelProblems) stdout.WriteLine(p);
        failures += levelProblems.Count;

        stdout.Write(Table(reports));
        stdout.WriteLine(titleLine);
        if (plotDir != null)
        {
            try
            {
                foreach (string file in EffortPlot.Write(plotDir, reports)) stdout.WriteLine("plot: " + file);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Nexo.Log.Error("stagetool verify-content: cannot write the plots to " + plotDir + ": " + ex.Message);
                // Leaves before the verdict line, and this exit code takes the place of the one
                // for failed checks; the problems and the table are already printed.
                return Program.ExitNoResult;
            }
        }
        stdout.WriteLine(failures == 0 ? "verify-content: all checks passed" : "verify-content: " + failures.ToString(CultureInfo.InvariantCulture) + " problem(s)");
        return failures == 0 ? Program.ExitOk : Program.ExitProblems;
    }

    /// <summary>Reads and checks every stage file; each report carries its own problems.</summary>
    public static List<StageReport> Verify(string root, int threads, out List<string> titleProblems, out string titleLine, Action? checkedOne = null)
    {
        // Built in full before any work starts, so the order of the reports does not depend on
        // which thread finishes first.
        var reports = new List<StageReport>();
        for (int level = 0; level < LevelPlan.Levels; level++)
        {
            for (int index = 0; index < LevelPlan.StagesPerLevel; index++)
                reports.Add(new StageReport(StagePath(root, level, index), level, index));
        }
        // Each worker changes only its own report, so the reports need no lock. checkedOne is
        // called from the worker threads and must cope with calls at the same time.
        var options = new ParallelOptions { MaxDegreeOfParallelism = threads > 0 ? threads : Environment.ProcessorCount };
        Parallel.ForEach(reports, options, r =>
        {
            CheckOne(r);
            checkedOne?.Invoke();
        });

        // The whole: repeats, retouched copies, showpieces.
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var r in reports.Where(r => r.Read))
        {
            // The first stage in list order keeps the key, and later ones name it: if stages 3, 8
            // and 20 match, both 8 and 20 point to 3.
            if (seen.TryGetValue(r.Key, out string? first)) r.Problems.Add("the same stage as " + first + " up to a turn or mirror image of the board");
            else seen[r.Key] = r.File;
        }
        for (int i = 1; i < reports.Count; i++)
        {
            var (a, b) = (reports[i - 1], reports[i]);
            // The level comparison keeps the first stage of a level from being compared with the
            // last one of the level before.
            if (a.Read && b.Read && a.Level == b.Level && a.Idea == b.Idea) b.Problems.Add("repeats the idea of the previous stage: " + b.Idea);
        }
        // The last stage of each group of ten is the showpiece: index 19 is compared with 10 to 18
        // of its level. A tie fails, and when none of the others could be read it has to beat 0.
        foreach (var r in reports.Where(r => r.Read && r.Index % 10 == 9))
        {
            int longest = reports.Where(o => o.Read && o.Level == r.Level && o.Index / 10 == r.Index / 10 && o.Index != r.Index).Select(o => o.LongestPath).DefaultIfEmpty(0).Max();
            if (r.LongestPath <= longest) r.Problems.Add("a showpiece, but its longest path (" + r.LongestPath + ") is not longer than the rest of its group's (" + longest + ")");
        }

        string titlePath = Path.Combine(root, "Level-1", "Stage0.json");
        // Stays as it is when the board cannot be read; the reason then goes into titleProblems.
        titleLine = "title board: missing";
        if (!StageFileReader.TryRead(titlePath, out var title, out string error)) titleProblems = [error];
        else
        {
            titleProblems = TitleStage.Check(title);
            var sim = DQ.MZ.StageEvaluate.StageBoard.Evaluate(title, false);
            // Without a simulation result the list is empty, and the line reports 0 balls and 0
            // steps.
            var lengths = sim?.LightBallResults.Select(b => b.TotalMoveDistance).ToList() ?? [];
            titleLine = "title board: " + title.SeparateNum + "x" + title.SeparateNum + " of " + title.PlateSeparateNum + ", " + lengths.Count + " balls, all fixed; " +
                        "the green ball turns " + TitleStage.GreenTurns(title) + " times in " + (lengths.Count > 0 ? lengths.Max() : 0) + " steps" +
                        (sim != null && sim.CanClear && sim.IsSameMoveDistance ? ", every ball in its goal on the same step" : "");
        }
        return reports;
    }

    /// <summary>The checks of one stage file on its own; the whole-content checks (repeats, showpieces, efforts) come after.</summary>
    internal static void CheckOne(StageReport r)
    {
        if (!StageFileReader.TryRead(r.File, out var stage, out string error))
        {
            r.Problems.Add(error);
            return;
        }
        r.Stage = stage;
        r.Read = true;
        r.Problems.AddRange(ContentChecks.CheckPuzzle(stage));
        // A stage with a broken puzzle is not solved. Its Solve stays unset, which keeps it out of
        // the effort figures.
        if (r.Problems.Count > 0) return;
        if (r.Level == 0 && r.Index == 0) r.Problems.AddRange(TutorialChecks.CheckFirst(stage));
        if (r.Level == 0 && r.Index == 1) r.Problems.AddRange(TutorialChecks.CheckSecond(stage));

        // The solver gets the same options for each stage, since the node counts are compared as
        // effort later on.
        var solve = StageSolver.Solve(stage, StageGenerator.EffortOptions);
        // Stored before the verdict is checked, so a stage that fails CheckSolution still counts
        // in its level's efforts.
        r.Solve = solve;
        r.Problems.AddRange(ContentChecks.CheckSolution(solve));

        r.Key = StageShape.SymmetryKey(stage);
        r.Idea = StageShape.Idea(stage);
        r.LongestPath = StageGenerator.LongestPath(stage);
        // Balls come from launchers on the fixed plates. Four launchers with two different
        // attributes give 4 balls and 2 colours.
        var launchers = stage.FixedPlateInfos.SelectMany(f => f.PlateInfo.UnitInfos).Where(u => u.PlateUnitType == PlateUnitType.Launcher).ToList();
        r.Balls = launchers.Count;
        r.Colours = launchers.Select(u => u.Attribute).Distinct().Count();
    }

    /// <summary>Efforts rise: each level's median above the last one's, and within each level with the stage index.</summary>
    public static List<string> CheckLevels(List<StageReport> reports)
    {
        var problems = new List<string>();
        // Lower than any median, so the first level with efforts cannot fail the comparison.
        double previous = double.NegativeInfinity;
        for (int level = 0; level < LevelPlan.Levels; level++)
        {
            var efforts = Efforts(reports, level, out var indexes);
            // A level without solved stages leaves previous alone, so the next one is compared
            // with the last level that had efforts.
            if (efforts.Count == 0) continue;
            double median = Statistics.Median(efforts);
            // An equal median fails too: after 120, a level needs more than 120.
            if (median <= previous) problems.Add(LevelPlan.LevelNames[level] + ": median solver effort " + F(median) + " is not above the previous level's " + F(previous));
            previous = median;
            double trend = Statistics.Spearman(indexes, efforts);
            if (trend < MinTrend) problems.Add(LevelPlan.LevelNames[level] + ": solver effort rises too little with the stage index (rank correlation " + F(trend) + ", below " + F(MinTrend) + ")");
        }
        return problems;
    }

    /// <summary>
    /// Returns the solver's node counts, with indexes holding the stage index at the same position;
    /// the rank correlation needs the two lists paired like this.
    /// </summary>
    public static List<double> Efforts(List<StageReport> reports, int level, out List<double> indexes)
    {
        var chosen = reports.Where(r => r.Level == level && r.Solve != null).ToList();
        indexes = chosen.Select(r => (double)r.Index).ToList();
        return chosen.Select(r => (double)r.Solve!.Nodes).ToList();
    }

    public static string Table(List<StageReport> reports)
    {
        var sb = new StringBuilder();
        sb.AppendLine("| level | stages | boards (plates x plate side: count) | plates to place | balls | colours | effort median | effort range | trend (rank corr.) |");
        sb.AppendLine("|---|---|---|---|---|---|---|---|---|");
        for (int level = 0; level < LevelPlan.Levels; level++)
        {
            // Takes in all stages that could be read, while the effort columns use just the solved
            // ones, so the stage count can be higher than the number of efforts.
            var rows = reports.Where(r => r.Level == level && r.Read).ToList();
            if (rows.Count == 0) continue;
            var boards = rows.GroupBy(r => r.Stage.SeparateNum + "x" + r.Stage.SeparateNum + "/" + r.Stage.PlateSeparateNum)
                             .Select(g => g.Key + ": " + g.Count()).ToList();
            var efforts = Efforts(reports, level, out var indexes);
            // One number when all rows agree, otherwise lowest and highest: 3, 5 and 4 give 3–5.
            string Range(Func<StageReport, int> f) => rows.Min(f) == rows.Max(f) ? rows.Min(f).ToString(CultureInfo.InvariantCulture) : rows.Min(f) + "–" + rows.Max(f);
            sb.Append("| ").Append(level).Append(' ').Append(LevelPlan.LevelNames[level])
              .Append(" | ").Append(rows.Count)
              .Append(" | ").Append(string.Join(", ", boards))
              .Append(" | ").Append(Range(r => r.Stage.AnserPlateInfos.Length))
              .Append(" | ").Append(Range(r => r.Balls))
              .Append(" | ").Append(Range(r => r.Colours))
              .Append(" | ").Append(efforts.Count > 0 ? F(Statistics.Median(efforts)) : "-")
              .Append(" | ").Append(efforts.Count > 0 ? F(efforts.Min()) + "–" + F(efforts.Max()) : "-")
              .Append(" | ").Append(F(Statistics.Spearman(indexes, efforts)))
              .AppendLine(" |");
        }
        return sb.ToString();
    }

    /// <summary>
    /// Level 3 and index 42 give Level3/Stage42.json under the root; the numbers are not padded
    /// with zeros.
    /// </summary>
    public static string StagePath(string root, int level, int index) =>
        Path.Combine(root, "Level" + level.ToString(CultureInfo.InvariantCulture), "Stage" + index.ToString(CultureInfo.InvariantCulture) + ".json");

    /// <summary>
    /// Whole values print without decimals and others with two: 120 gives 120, 120.5 gives 120.50.
    /// The limit of 1e15 keeps the cast to long in range.
    /// </summary>
    private static string F(double v) => Math.Abs(v - Math.Round(v)) < 1e-9 && Math.Abs(v) < 1e15 ? ((long)Math.Round(v)).ToString(CultureInfo.InvariantCulture) : v.ToString("0.00", CultureInfo.InvariantCulture);
}
