using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using Nexo.Platform;

namespace DQ.MZ.StageTool.Cli;

/// <summary>
/// The verbs of the tool as one command tree. Wrong usage prints the first error and the verb's help on
/// stderr and exits 2; --help on any verb prints its help on stdout and exits 0.
/// </summary>
internal static class StageToolCommands
{
    // A stage file may well be called "@something.json": no response files.
    public const int HelpWidth = 100;

    private static readonly ParserConfiguration Parsing = new() { ResponseFileTokenReplacer = null };

    /// <summary>The whole tree; <paramref name="machine"/> stands in for this machine's services in the save verb.</summary>
    public static Command Build(IAppServices? machine = null)
    {
        // Named here rather than after the process, so help reads the same under `dotnet stagetool.dll` and in tests.
        var root = new Command("stagetool", "stagetool: simulate, validate, solve, generate, verify and draw stages, and inspect saves.\n" +
                                   "stdout carries only results; diagnostics go to stderr. Exit codes: 0 fine, 1 problems found, 2 wrong usage, 3 a file gave no result.")
        {
            SimulateCommand.Build(),
            ValidateCommand.Build(),
            SolveCommand.Build(),
            GenerateCommand.Build(),
            VerifyContentCommand.Build(),
            RenderCommand.Build(),
            SaveCommands.Build(machine),
        };
        foreach (Command verb in ShareCodeCommands.Build()) root.Subcommands.Add(verb);
        // One width everywhere, so the help reads the same on any terminal and in the README.
        root.Options.Add(new HelpOption { Action = new HelpAction { MaxWidth = HelpWidth } });
        root.Options.Add(new VersionOption());
        var help = new Command("help", "Prints this help.") { Hidden = true };
        help.SetAction(_ => Run(["--help"], Console.Out, Console.Error));
        root.Subcommands.Add(help);
        return root;
    }

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr) => Run(Build(), args, stdout, stderr);

    public static int Run(Command root, string[] args, TextWriter stdout, TextWriter stderr)
    {
        var parsed = root.Parse(args, Parsing);
        var errors = parsed.Errors.Select(e => e.Message).ToList();
        // The parser takes an unknown "--name" for a file; before "--" it is a mistyped option.
        foreach (var token in parsed.Tokens.TakeWhile(t => t.Type != TokenType.DoubleDash))
        {
            if (token.Type == TokenType.Argument && token.Value.StartsWith("--", StringComparison.Ordinal) && token.Value.Length > 2)
                errors.Insert(0, "unknown option '" + token.Value + "'");
        }
        if (errors.Count > 0)
        {
            string where = CommandPath(parsed.CommandResult) + ": ";
            // "Required command was not provided" says less than the unknown word beside it.
            var shown = errors.Count > 1 ? errors.Where(e => !e.StartsWith("Required command", StringComparison.Ordinal)) : errors;
            stderr.Write(string.Concat(shown.Select(e => where + e + "\n")) + "\n");
            var help = root.Parse([.. Names(parsed.CommandResult).Skip(1), "--help"], Parsing);
            help.Invoke(new InvocationConfiguration { Output = stderr, Error = stderr, EnableDefaultExceptionHandler = false });
            return Program.ExitUsage;
        }
        return parsed.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr, EnableDefaultExceptionHandler = false });
    }

    private static string CommandPath(CommandResult result) => "stagetool" + string.Concat(Names(result).Skip(1).Select(n => " " + n));

    private static List<string> Names(CommandResult result)
    {
        var names = new List<string>();
        for (SymbolResult? r = result; r != null; r = r.Parent)
            if (r is CommandResult c) names.Insert(0, c.Command.Name);
        return names;
    }
}
