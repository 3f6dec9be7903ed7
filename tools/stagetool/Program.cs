using System.Globalization;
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
        if (args.Length == 0)
        {
            Console.Error.Write(Usage);
            return ExitUsage;
        }
        string verb = args[0];
        string[] rest = args[1..];
        switch (verb)
        {
            case "simulate":
                return SimulateCommand.Run(rest);
            case "validate":
                return ValidateCommand.Run(rest);
            case "save":
                return SaveCommands.Run(rest);
            case "help":
            case "-h":
            case "--help":
                Console.Out.Write(Usage);
                return ExitOk;
            default:
                Console.Error.Write("stagetool: unknown command '" + verb + "'\n" + Usage);
                return ExitUsage;
        }
    }

    internal const string Usage =
        "usage:\n" +
        "  stagetool simulate <stage.json>... [--answer] [--text]\n" +
        "      one compact JSON result line per file, in the order given;\n" +
        "      --answer also places each answer plate; --text prints the debug text instead.\n" +
        "      A file that gives no result prints {\"error\":...} and the exit code is 3.\n" +
        "  stagetool validate <stage.json>...\n" +
        "      prints every problem as '<file>: <field>: <what is wrong>'; exit code 1 when any.\n" +
        "  stagetool save dump|reset [--path P]\n" +
        "      prints the decrypted save file of this machine, or moves it aside.\n";
}
