using System.Globalization;
using DQ.MZ.StageTool.Cli;
using Nexo;

namespace DQ.MZ.StageTool;

/// <summary>
/// stagetool: the stage designers' console tool and the target of our checks.
/// stdout carries only the product of a verb (JSON lines, problem lines); every diagnostic goes to
/// stderr through the logger. Exit codes: 0 fine, 1 problems found, 2 wrong usage, 3 a file gave no result.
/// </summary>
internal static class Program
{
    internal const int ExitOk = 0;
    internal const int ExitProblems = 1;
    internal const int ExitUsage = 2;
    internal const int ExitNoResult = 3;

    private static int Main(string[] args)
    {
        Log.ConsoleEnabled = true; // the logger writes to stderr, so stdout stays clean for the JSON lines
        // Numbers in every line and message read the same on every machine.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
        return StageToolCommands.Run(args, Console.Out, Console.Error);
    }
}
