/*
 * Checks stage files and prints what is wrong with them, going on to the next file after a
 * failure. StageFileReader supplies the stage and the warnings about its text, StageValidator the
 * problems of its content. The exit code depends on how many files have problems, not on how many
 * problems there are.
 */
using System.CommandLine;
using System.Text;
using DQ.MZ.DataModel;
using DQ.MZ.StageTool.Cli;
using Nexo;

namespace DQ.MZ.StageTool;

/// <summary>
/// stagetool validate: every problem of every file, one line each, prefixed with the file name; then
/// the warnings ("file: warning: path: …"), which count as problems with --strict.
/// </summary>
internal static class ValidateCommand
{
    public static Command Build()
    {
        var files = VerbOptions.StageFiles("The stage files to check.");
        var strict = VerbOptions.Flag("--strict", "Count the warnings as problems too.");
        var command = new Command("validate",
            "Prints every problem as '<file>: <field>: <what is wrong>'; exit code 1 when any. Then the warnings as " +
            "'<file>: warning: <JSON path>: …' (unknown, repeated, missing or null members, member names that are not UTF-8).")
        {
            files, strict,
        };
        command.SetAction(r => Run(r.GetRequiredValue(files), r.GetValue(strict)));
        return command;
    }

    public static int Run(IReadOnlyList<string> files, bool strict)
    {
        int filesWithProblems = 0;
        // No byte order mark and a plain \n on each platform, so the output can be compared or
        // piped unchanged.
        using var stdout = new StreamWriter(Console.OpenStandardOutput(), new UTF8Encoding(false), 1 << 16) { NewLine = "\n" };
        foreach (string file in files)
        {
            // A file that cannot be read or parsed has its error as its one problem. Its warnings
            // can still be filled when parsing fails, because the text is linted before it is
            // parsed.
            IReadOnlyList<string> problems = StageFileReader.TryRead(file, out var stage, out string error, out var warnings)
                ? StageValidator.Validate(stage)
                : [error];
            // A file counts once: three problems add 1, and two warnings alone add 1 with --strict
            // and 0 without.
            if (problems.Count > 0 || (strict && warnings.Count > 0)) filesWithProblems++;
            foreach (string problem in problems) stdout.WriteLine(file + ": " + problem);
            foreach (string warning in warnings) stdout.WriteLine(file + ": warning: " + warning);
        }
        stdout.Flush();
        Log.Info("stagetool validate: " + files.Count + " file(s), " + filesWithProblems + " with problems");
        return filesWithProblems > 0 ? Program.ExitProblems : Program.ExitOk;
    }
}
