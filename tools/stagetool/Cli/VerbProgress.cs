using System.Text;
using Spectre.Console;

namespace DQ.MZ.StageTool.Cli;

/// <summary>
/// A progress bar (count done, bar, time left) for the long verbs while their output is a terminal;
/// when it is piped or redirected there is no bar and the result lines go out exactly as they are.
/// Result lines and steps may come from several threads.
/// </summary>
internal sealed class VerbProgress
{
    private readonly ProgressTask? _task;
    private readonly IAnsiConsole? _console;
    private readonly TextWriter _plain;
    private readonly Lock _gate = new();

    private VerbProgress(ProgressTask? task, IAnsiConsole? console, TextWriter plain)
    {
        _task = task;
        _console = console;
        _plain = plain;
    }

    /// <summary>True when stdout is a terminal a person watches.</summary>
    public static bool Interactive => !Console.IsOutputRedirected && AnsiConsole.Profile.Capabilities.Interactive;

    /// <summary>Runs <paramref name="work"/> under a bar of <paramref name="total"/> steps when it helps, else plainly.</summary>
    public static T Run<T>(string title, int total, Func<VerbProgress, T> work)
    {
        if (!Interactive || total < 2)
        {
            using var plain = new StreamWriter(Console.OpenStandardOutput(), new UTF8Encoding(false), 1 << 16) { NewLine = "\n", AutoFlush = true };
            var quiet = new VerbProgress(null, null, plain);
            try
            {
                return work(quiet);
            }
            finally
            {
                plain.Flush();
            }
        }
        var console = AnsiConsole.Console;
        T result = default!;
        console.Progress()
            .AutoClear(true)
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new CountColumn(), new RemainingTimeColumn(), new SpinnerColumn())
            .Start(context =>
            {
                var task = context.AddTask(title, maxValue: total);
                result = work(new VerbProgress(task, console, TextWriter.Null));
                task.Value = task.MaxValue;
            });
        return result;
    }

    /// <summary>One step done.</summary>
    public void Step(double by = 1) => _task?.Increment(by);

    /// <summary>A result line: above the bar on a terminal, else straight to stdout.</summary>
    public void Line(string text)
    {
        lock (_gate)
        {
            if (_console != null) _console.Write(new Text(text + "\n"));
            else _plain.WriteLine(text);
        }
    }

    /// <summary>A result line given as UTF-8 bytes without its newline.</summary>
    public void Line(ReadOnlySpan<byte> utf8) => Line(Encoding.UTF8.GetString(utf8));
}
