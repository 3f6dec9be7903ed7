using System.Text;
using DQ.MZ.DataModel;
using Nexo;

namespace DQ.MZ.StageTool;

/// <summary>
/// stagetool validate: every problem of every file, one line each, prefixed with the file name; then
/// the warnings ("file: warning: path: …"), which count as problems with --strict.
/// </summary>
internal static class ValidateCommand
{
    public static int Run(string[] args)
    {
        if (!CommandLine.TryParse(args, ["--strict"], out var files, out var flags, out string usageError))
        {
            Console.Error.Write("stagetool validate: " + usageError + "\n" + Program.Usage);
            return Program.ExitUsage;
        }

        bool strict = flags.Contains("--strict");
        int filesWithProblems = 0;
        using var stdout = new StreamWriter(Console.OpenStandardOutput(), new UTF8Encoding(false), 1 << 16) { NewLine = "\n" };
        foreach (string file in files)
        {
            IReadOnlyList<string> problems = StageFileReader.TryRead(file, out var stage, out string error, out var warnings)
                ? StageValidator.Validate(stage)
                : [error];
            if (problems.Count > 0 || (strict && warnings.Count > 0)) filesWithProblems++;
            foreach (string problem in problems) stdout.WriteLine(file + ": " + problem);
            foreach (string warning in warnings) stdout.WriteLine(file + ": warning: " + warning);
        }
        stdout.Flush();
        Log.Info("stagetool validate: " + files.Count + " file(s), " + filesWithProblems + " with problems");
        return filesWithProblems > 0 ? Program.ExitProblems : Program.ExitOk;
    }
}
