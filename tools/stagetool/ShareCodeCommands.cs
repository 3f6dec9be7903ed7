/*
 * Turns stage files into share codes and share codes back into stage files. The commands from
 * Build call Encode or Decode with the console's streams; Run takes the same path through the
 * tool's parser, after pointing the console at the caller's writers. Encode carries on past a bad
 * file and remembers the failure in its exit code. Decode stops at the first failed check, and
 * touches the disk only in its last step, through TryWriteWhole.
 */
using System.CommandLine;
using System.Text;
using DQ.MZ.StageTool.Cli;
using DQ.MZ.DataModel;

namespace DQ.MZ.StageTool;

/// <summary>
/// "encode" prints the share code of each stage file; "decode" writes the stage of one code to a
/// file. A bad file or code is named on stderr with its reason and nothing is written.
/// </summary>
internal static class ShareCodeCommands
{
    internal const string Usage =
        "usage:\n" +
        "  stagetool encode <stage.json>...\n" +
        "      prints the share code of each valid stage: the code alone for one file,\n" +
        "      \"<code>  <file>\" lines for several.\n" +
        "  stagetool decode <code> --out FILE [--force]\n" +
        "      writes the stage of the code to FILE; an existing FILE is only replaced with --force.\n";

    private static readonly UTF8Encoding Utf8NoBom = new(false);

    /// <summary>The verbs on the tool's command line: <c>encode</c> and <c>decode</c>.</summary>
    public static Command[] Build()
    {
        var files = VerbOptions.StageFiles("Stage files to encode.");
        var encode = new Command("encode", "Prints the share code of each valid stage: the code alone for one file, \"<code>  <file>\" lines for several.") { files };
        // Console.Out and Console.Error are read when the action runs, not when the command is
        // built; that is what lets Run redirect them.
        encode.SetAction(r => Encode(r.GetRequiredValue(files), Console.Out, Console.Error));

        var code = new Argument<string>("code") { Description = "The share code." };
        var output = VerbOptions.Path("--out", "FILE", "The stage file to write.", required: true);
        var force = VerbOptions.Flag("--force", "Replace FILE when it exists.");
        var decode = new Command("decode", "Writes the stage of a share code to FILE; an existing FILE is only replaced with --force.") { code, output, force };
        decode.SetAction(r => Decode(r.GetRequiredValue(code), r.GetValue(output), r.GetValue(force), Console.Out, Console.Error));
        return [encode, decode];
    }

    /// <summary>Runs one of the two verbs through the tool's command line, with its output streams handed in.</summary>
    public static int Run(string verb, string[] args, TextWriter stdout, TextWriter stderr)
    {
        // The console is shared by the whole process, so the old writers are kept and put back in
        // the finally block, even after an exception. Calls must not overlap, or one would print
        // into the other's streams.
        TextWriter outBefore = Console.Out, errBefore = Console.Error;
        Console.SetOut(stdout);
        Console.SetError(stderr);
        try
        {
            return StageToolCommands.Run([verb, .. args], stdout, stderr);
        }
        finally
        {
            Console.SetOut(outBefore);
            Console.SetError(errBefore);
        }
    }

    internal static int Encode(IReadOnlyList<string> files, TextWriter stdout, TextWriter stderr)
    {
        int exit = Program.ExitOk;
        // Counts the files given, not the ones that succeed: with two files of which one is bad,
        // the good one still prints as code, two spaces, file name.
        bool several = files.Count > 1;
        foreach (string file in files)
        {
            // The right side runs only after a valid read, so error holds the message of whichever
            // step failed.
            if (!StageFileReader.TryReadValid(file, out StageInfo stage, out string error) || !StageCode.TryEncode(stage, out string code, out error))
            {
                stderr.WriteLine("stagetool encode: " + file + ": " + error);
                exit = Program.ExitNoResult;
                continue;
            }
            stdout.WriteLine(several ? code + "  " + file : code);
        }
        return exit;
    }

    internal static int Decode(string code, string? path, bool force, TextWriter stdout, TextWriter stderr)
    {
        // The parser already demands --out; this covers a null path from a direct call.
        if (path == null) return UsageError("stagetool decode: --out FILE is required", stderr);
        StageReadResult result = StageCode.Decode(code);
        if (!result.Succeeded)
        {
            stderr.WriteLine("stagetool decode: not a stage code: " + result.Error);
            return Program.ExitNoResult;
        }
        // File.Exists is false for a folder, so without this check a folder would pass the next
        // test and fail only while writing.
        if (Directory.Exists(path))
        {
            stderr.WriteLine("stagetool decode: " + path + " is a folder; --out names the stage file to write");
            return Program.ExitNoResult;
        }
        if (File.Exists(path) && !force)
        {
            stderr.WriteLine("stagetool decode: " + path + " exists; add --force to replace it");
            return Program.ExitNoResult;
        }
        // Relies on a succeeded result carrying a stage.
        StageInfo stage = result.Stage!.Value;
        if (!TryWriteWhole(path, StageFile.WriteStage(stage), out string error))
        {
            stderr.WriteLine("stagetool decode: cannot write " + path + ": " + error);
            return Program.ExitNoResult;
        }
        stdout.WriteLine("wrote " + path + " (" + stage.SeparateNum + " x " + stage.SeparateNum + " plates of " + stage.PlateSeparateNum + " x " +
                         stage.PlateSeparateNum + ", " + stage.SourcePlateInfos.Length + " on the pallet)");
        return Program.ExitOk;
    }

    private static int UsageError(string message, TextWriter stderr)
    {
        stderr.Write(message + "\n" + Usage);
        return Program.ExitUsage;
    }

    // The whole file or nothing: a temporary file beside it, flushed, renamed over the target.
    private static bool TryWriteWhole(string path, string text, out string error)
    {
        error = "";
        // Being in the same folder as the target, the temporary file is on the same volume, so the
        // move is a rename and not a copy. This method replaces an existing target without asking;
        // the --force check is the caller's.
        string temp = path + ".tmp";
        try
        {
            // The full path gives a bare name such as a.json the current folder. It is resolved
            // inside the try, so a malformed path comes back as an error message.
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            // Create truncates a leftover temporary file. The inner block closes the stream before
            // the move, since an open handle that shares nothing would block the rename on
            // Windows.
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Utf8NoBom.GetBytes(text));
                // The bytes must reach the disk before the rename, or a crash could leave the
                // target's name on incomplete data.
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // A failed clean-up is swallowed so that the caller gets the message of the first
            // failure.
            try
            {
                if (File.Exists(temp)) File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // Only the temporary file is left behind; the target was not touched.
            }
            error = ex.Message;
            return false;
        }
    }
}
