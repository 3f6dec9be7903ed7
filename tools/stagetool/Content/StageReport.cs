/*
 * Holds the findings for one stage file: the constructor fixes which stage it is, and the settable
 * members are filled in afterwards, as checks produce them.
 */
using DQ.MZ.DataModel;
using DQ.MZ.StageSolve;

namespace DQ.MZ.StageTool.Content;

/// <summary>What verify-content learned about one packaged stage.</summary>
public sealed class StageReport
{
    public StageReport(string file, int level, int index)
    {
        File = file;
        Level = level;
        Index = index;
    }

    public string File { get; }

    public int Level { get; }

    public int Index { get; }

    public StageInfo Stage { get; set; }

    public bool Read { get; set; }

    /// <summary>
    /// While this is null, EffortPlot leaves the stage out of its charts.
    /// </summary>
    public SolveResult? Solve { get; set; }

    public List<string> Problems { get; } = new();

    public string Key { get; set; } = "";

    public string Idea { get; set; } = "";

    public int LongestPath { get; set; }

    public int Balls { get; set; }

    public int Colours { get; set; }
}
