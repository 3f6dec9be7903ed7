using System.CommandLine;
using DQ.MZ.StageTool.Cli;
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

    public static int Run(string[] args) => Run(args, null, Console.Out, Console.Error);

    /// <summary>The same with the machine's services and the output streams handed in.</summary>
    internal static int Run(string[] args, IAppServices? services, TextWriter stdout, TextWriter stderr) =>
        StageToolCommands.Run(StageToolCommands.Build(services), ["save", .. args], stdout, stderr);

    public static Command Build(IAppServices? services)
    {
        var dump = new Command("dump", "Decrypts the save file (default: save.dat in the game's data folder) and prints its JSON.");
        var reset = new Command("reset", "Moves the save file aside as save.dat.reset-<UTC time> and prints where.");
        foreach (var verb in new[] { dump, reset })
        {
            var path = VerbOptions.Path("--path", "P", "The save file, instead of this machine's.", required: false);
            path.Validators.Add(r =>
            {
                if (r.Tokens.Count > 0 && r.Tokens[0].Value.Length == 0) r.AddError("--path needs a file");
            });
            verb.Options.Add(path);
            bool isDump = verb == dump;
            verb.SetAction(r =>
            {
                var machine = services ?? new DesktopAppServices();
                string file = r.GetValue(path) ?? Path.Combine(machine.DataPath, SaveUtil.DEFAULT_ENC_FILE_NAME);
                var stdout = r.InvocationConfiguration.Output;
                var stderr = r.InvocationConfiguration.Error;
                return isDump ? Dump(file, machine, stdout, stderr) : Reset(file, stdout, stderr);
            });
        }
        return new Command("save", "Prints the decrypted save file of this machine, or moves it aside. Neither deletes anything.") { dump, reset };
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
}
