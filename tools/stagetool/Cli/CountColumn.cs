/*
 * Prints a task's progress as whole numbers in the invariant culture, cutting off fractions, so
 * 2.7 of 10 reads "2/10" on any machine.
 */
using System.Globalization;
using Spectre.Console;
using Spectre.Console.Rendering;

namespace DQ.MZ.StageTool.Cli;

/// <summary>"done/total" beside the progress bar.</summary>
internal sealed class CountColumn : ProgressColumn
{
    public override IRenderable Render(RenderOptions options, ProgressTask task, TimeSpan deltaTime)
    {
        var inv = CultureInfo.InvariantCulture;
        return new Text(((long)task.Value).ToString(inv) + "/" + ((long)task.MaxValue).ToString(inv));
    }
}
