using DQ_Tool.Encrypt;
using DQ_Tool.IO;
using Nexo.Platform;

namespace DQ.MZ.StageTool;

/// <summary>
/// "save dump" prints this machine's decrypted save file; "save reset" moves it aside so the
/// next launch starts fresh. Both are for support and for our own checks; neither deletes anything.
/// </summary>
internal static class SaveCommands
{
    internal const string RESET_TAG = "reset";

    // The tool's exit codes: 0 fine, 2 wrong usage, 3 a file gave no result.
    internal const int EXIT_OK = 0;
    internal const int EXIT_USAGE = 2;
    internal const int EXIT_NO_RESULT = 3;

    internal const string Usage =
        "usage:\n" +
        "  stagetool save dump [--path P]\n" +
        "      decrypts the save file (default: save.dat in the game's data folder) and prints its JSON.\n" +
        "  stagetool save reset [--path P]\n" +
        "      moves the save file aside as save.dat.reset-<UTC time> and prints where.\n";

    public static int Run(string[] args) => Run(args, null, Console.Out, Console.Error);

    /// <summary>The same with the machine's services and the output streams handed in.</summary>
    internal static int Run(string[] args, IAppServices? services, TextWriter stdout, TextWriter stderr)
    {
        if (args.Length == 1 && args[0] is "help" or "-h" or "--help")
        {
            stdout.Write(Usage);
            return EXIT_OK;
        }
        if (args.Length == 0 || args[0] is not ("dump" or "reset"))
        {
            stderr.Write((args.Length == 0 ? "stagetool save: no subcommand given\n" : "stagetool save: unknown subcommand '" + args[0] + "'\n") + Usage);
            return EXIT_USAGE;
        }
        if (!TryParsePath(args[1..], out string? path, out string error))
        {
            stderr.Write("stagetool save " + args[0] + ": " + error + "\n" + Usage);
            return EXIT_USAGE;
        }
        services ??= new DesktopAppServices();
        path ??= Path.Combine(services.DataPath, SaveUtil.DEFAULT_ENC_FILE_NAME);
        return args[0] == "dump" ? Dump(path, services, stdout, stderr) : Reset(path, stdout, stderr);
    }

    private static int Dump(string path, IAppServices services, TextWriter stdout, TextWriter stderr)
    {
        if (!File.Exists(path))
        {
            stderr.WriteLine("stagetool save dump: no save file at " + path);
            return EXIT_NO_RESULT;
        }
        string text;
        try
        {
            text = FileIOManager.ReadEncryptedText(path, EncryptManager.GetPassword(services.DeviceId));
            // Only a text the game itself would load counts as a save file: the same strict reading, the same keys.
            SaveDataSerializer.ParseStrict(text, DQ.MZ.Common.PXSaveUtil.IsKnownKey);
        }
        catch (Exception ex)
        {
            stderr.WriteLine("stagetool save dump: cannot read " + path +
                             ": it is damaged or was written on another machine (" + ex.GetType().Name + ": " + JsonErrorText.Clip(ex.Message) + ")");
            return EXIT_NO_RESULT;
        }
        stdout.WriteLine(text);
        return EXIT_OK;
    }

    private static int Reset(string path, TextWriter stdout, TextWriter stderr)
    {
        if (!File.Exists(path))
        {
            stderr.WriteLine("stagetool save reset: no save file at " + path + "; nothing to reset");
            return EXIT_NO_RESULT;
        }
        try
        {
            string aside = FileAside.Move(path, RESET_TAG);
            stdout.WriteLine("moved " + path + " to " + aside);
            return EXIT_OK;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine("stagetool save reset: cannot move " + path + " (" + ex.Message + ")");
            return EXIT_NO_RESULT;
        }
    }

    private static bool TryParsePath(string[] args, out string? path, out string error)
    {
        path = null;
        error = string.Empty;
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            string? value = null;
            if (arg == "--path")
            {
                if (i + 1 >= args.Length)
                {
                    error = "--path needs a file";
                    return false;
                }
                value = args[++i];
            }
            else if (arg.StartsWith("--path=", StringComparison.Ordinal))
            {
                value = arg["--path=".Length..];
            }
            else
            {
                error = "unknown argument '" + arg + "'";
                return false;
            }
            if (value.Length == 0 || path != null)
            {
                error = path != null ? "--path given twice" : "--path needs a file";
                return false;
            }
            path = value;
        }
        return true;
    }
}
