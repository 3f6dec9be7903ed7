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
            case "solve":
                return SolveCommand.Run(rest);
            case "generate":
                return GenerateCommand.Run(rest);
            case "render":
                return RenderCommand.Run(rest);
            case "verify-content":
                return VerifyContentCommand.Run(rest);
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
        "      solve and render refuse a stage the validator rejects, with its message and exit code 3.\n" +
        "  stagetool validate <stage.json>... [--strict]\n" +
        "      prints every problem as '<file>: <field>: <what is wrong>'; exit code 1 when any. Then the\n" +
        "      warnings as '<file>: warning: <JSON path>: …' (unknown, repeated, missing or null members,\n" +
        "      member names that are not UTF-8); with --strict they count as problems too.\n" +
        "  stagetool solve <stage.json>... [--max-plates N] [--cap N] [--budget N]\n" +
        "      one JSON line per file: whether the pallet plates can clear it, with how few plates, whether\n" +
        "      all balls can arrive on the same step, how many distinct solutions (up to --cap, default 16)\n" +
        "      and how many boards were evaluated (stops at --budget, default 2000000, and says so).\n" +
        "      --max-plates defaults to the answer's length.\n" +
        "  stagetool generate --level N [--count C] [--seed S] --out DIR [--threads T] [--candidates K]\n" +
        "  stagetool generate --all [--seed S] --out DIR\n" +
        "      builds the stages of level N (0 … 5) as DIR/Stage0.json …, or with --all every level as\n" +
        "      DIR/Level{l}/Stage{s}.json plus the title board DIR/Level-1/Stage0.json; --level -1 writes\n" +
        "      the title board alone. The same seed gives the same files; prints each file written.\n" +
        "  stagetool verify-content <dir> [--threads T]\n" +
        "      checks every stage of DIR/Level0 … Level5 (100 each) and the title board DIR/Level-1/Stage0:\n" +
        "      validity, the answer clearing with three stars in file order and reversed, no clear with\n" +
        "      nothing placed or without any one answer plate, the solver's verdict, no repeats, showpieces,\n" +
        "      rising solver effort. Prints every problem and a table per level; exit code 1 on any problem.\n" +
        "  stagetool render <stage.json>... --out P.png [--answer] [--columns N] [--size PX]\n" +
        "      draws the board, its plates, units and the balls' paths (with --answer: the answer placed)\n" +
        "      and the pallet; several files make a contact sheet of N columns (default 5).\n" +
        "  stagetool save dump|reset [--path P]\n" +
        "      prints the decrypted save file of this machine, or moves it aside.\n";
}
