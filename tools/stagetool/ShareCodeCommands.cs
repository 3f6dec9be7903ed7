using System.Text;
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

    public static int Run(string verb, string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Length == 1 && args[0] is "help" or "-h" or "--help")
        {
            stdout.Write(Usage);
            return Program.ExitOk;
        }
        return verb switch
        {
            "encode" => Encode(args, stdout, stderr),
            "decode" => Decode(args, stdout, stderr),
            _ => UsageError("stagetool: '" + verb + "' is not a share code verb (encode, decode)", stderr),
        };
    }

    private static int Encode(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (!VerbArguments.TryParse(args, [], [], out VerbArguments parsed, out string error)) return UsageError("stagetool encode: " + error, stderr);
        if (parsed.Files.Count == 0) return UsageError("stagetool encode: no stage file given", stderr);
        int exit = Program.ExitOk;
        bool several = parsed.Files.Count > 1;
        foreach (string file in parsed.Files)
        {
            if (!StageFileReader.TryReadValid(file, out StageInfo stage, out error) || !StageCode.TryEncode(stage, out string code, out error))
            {
                stderr.WriteLine("stagetool encode: " + file + ": " + error);
                exit = Program.ExitNoResult;
                continue;
            }
            stdout.WriteLine(several ? code + "  " + file : code);
        }
        return exit;
    }

    private static int Decode(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (!VerbArguments.TryParse(args, ["--out"], ["--force"], out VerbArguments parsed, out string error)) return UsageError("stagetool decode: " + error, stderr);
        if (parsed.Files.Count != 1) return UsageError("stagetool decode: give exactly one code (" + parsed.Files.Count + " given)", stderr);
        string? path = parsed.Value("--out");
        if (path == null) return UsageError("stagetool decode: --out FILE is required", stderr);

        StageReadResult result = StageCode.Decode(parsed.Files[0]);
        if (!result.Succeeded)
        {
            stderr.WriteLine("stagetool decode: not a stage code: " + result.Error);
            return Program.ExitNoResult;
        }
        if (Directory.Exists(path))
        {
            stderr.WriteLine("stagetool decode: " + path + " is a folder; --out names the stage file to write");
            return Program.ExitNoResult;
        }
        if (File.Exists(path) && !parsed.Has("--force"))
        {
            stderr.WriteLine("stagetool decode: " + path + " exists; add --force to replace it");
            return Program.ExitNoResult;
        }
        StageInfo stage = result.Stage!.Value;
        if (!TryWriteWhole(path, StageFile.WriteStage(stage), out error))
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
        string temp = path + ".tmp";
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Utf8NoBom.GetBytes(text));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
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
