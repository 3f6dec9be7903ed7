/*
 * Turns the solver results in the stage reports into PNG scatter charts. Write makes the folder,
 * then loops over the levels and finishes with one wide picture that lines the levels up along one
 * axis. Both kinds go through Chart, which differs by the x function, the titles and the level
 * boundaries it is given, and then through Save. Reports without a solver result are filtered out
 * before charting, because Chart reads the node count of each row.
 */
using System.Globalization;
using DQ.MZ.StageGenerate;
using ScottPlot;
using ScottPlot.TickGenerators;

namespace DQ.MZ.StageTool.Content;

/// <summary>
/// Pictures of solver effort by stage index on a log scale, showpieces marked: one per level and one of
/// every stage, to see at a glance that difficulty climbs.
/// </summary>
internal static class EffortPlot
{
    public const string AllStagesFile = "effort-all-stages.png";

    public static string LevelFile(int level) => "effort-level" + level.ToString(CultureInfo.InvariantCulture) + ".png";

    /// <summary>Writes the pictures into <paramref name="dir"/> and returns their paths.</summary>
    public static List<string> Write(string dir, List<StageReport> reports)
    {
        Directory.CreateDirectory(dir);
        var written = new List<string>();
        for (int level = 0; level < LevelPlan.Levels; level++)
        {
            // A level with no solved stage still gets its picture, with empty axes, so the
            // returned list has one path per level plus the last one.
            var rows = reports.Where(r => r.Level == level && r.Solve != null).ToList();
            string path = Path.Combine(dir, LevelFile(level));
            Save(Chart(rows, r => r.Index, "Level " + level + " " + LevelPlan.LevelNames[level] + ": solver effort by stage", "stage", boundaries: false), path, 1000, 560);
            written.Add(path);
        }
        var all = reports.Where(r => r.Solve != null).ToList();
        string allPath = Path.Combine(dir, AllStagesFile);
        // Level and index are joined into one running number, so level 2 starts at twice
        // StagesPerLevel, right after the last stage of level 1.
        Save(Chart(all, r => r.Level * LevelPlan.StagesPerLevel + r.Index, "Solver effort of all " + reports.Count + " stages", "stage (level × 100 + index)", boundaries: true), allPath, 1600, 640);
        written.Add(allPath);
        return written;
    }

    /// <summary>
    /// Needs rows whose Solve is set. Efforts below 1 are raised to 1 before the logarithm, so a
    /// stage solved with 0 nodes sits at height 0 instead of minus infinity.
    /// </summary>
    private static Plot Chart(List<StageReport> rows, Func<StageReport, int> x, string title, string xLabel, bool boundaries)
    {
        var plot = new Plot();
        plot.FigureBackground.Color = Color.FromHex("#0B1026");
        plot.DataBackground.Color = Color.FromHex("#111A3A");
        plot.Axes.Color(Color.FromHex("#C8D6FF"));
        plot.Grid.MajorLineColor = Color.FromHex("#26325C");
        plot.Title(title);
        plot.XLabel(xLabel);
        plot.YLabel("boards evaluated (log scale)");

        // Log scale: plot log10 of the effort, label the ticks with the effort itself.
        static double Log(StageReport r) => Math.Log10(Math.Max(1, r.Solve!.Nodes));
        // Indexes ending in 9 (9, 19, 29 …) are the showpieces; the two lists split the rows
        // without overlap, so no stage is plotted twice.
        var ordinary = rows.Where(r => r.Index % 10 != 9).ToList();
        var showpieces = rows.Where(r => r.Index % 10 == 9).ToList();
        var line = plot.Add.ScatterPoints(ordinary.Select(r => (double)x(r)).ToArray(), ordinary.Select(Log).ToArray());
        line.Color = Color.FromHex("#38E8FF");
        line.MarkerSize = 5;
        line.LegendText = "stage";
        var marks = plot.Add.ScatterPoints(showpieces.Select(r => (double)x(r)).ToArray(), showpieces.Select(Log).ToArray());
        marks.Color = Color.FromHex("#FF5CD6");
        marks.MarkerShape = MarkerShape.FilledDiamond;
        marks.MarkerSize = 10;
        marks.LegendText = "showpiece";
        if (boundaries)
        {
            for (int level = 1; level < LevelPlan.Levels; level++)
            {
                // Half a step before a level's first stage, so the line falls between two stages
                // and not on a point.
                var v = plot.Add.VerticalLine(level * LevelPlan.StagesPerLevel - 0.5);
                v.Color = Color.FromHex("#5A6A9A");
                v.LinePattern = LinePattern.Dashed;
            }
        }
        // The axis holds exponents, so whole-number ticks are powers of ten: a tick at y = 3 is
        // labelled 1,000.
        plot.Axes.Left.TickGenerator = new NumericAutomatic
        {
            MinorTickGenerator = new LogMinorTickGenerator(),
            IntegerTicksOnly = true,
            LabelFormatter = y => Math.Pow(10, y).ToString("#,0", CultureInfo.InvariantCulture),
        };
        // Min and Max throw on an empty list, hence the guard; the 2 on either side keeps the
        // outermost points off the frame.
        if (rows.Count > 0) plot.Axes.SetLimitsX(rows.Min(x) - 2, rows.Max(x) + 2);
        plot.Legend.IsVisible = true;
        plot.Legend.Alignment = Alignment.UpperLeft;
        return plot;
    }

    private static void Save(Plot plot, string path, int width, int height) => plot.SavePng(path, width, height);
}
