/*
 * Turns the command line into one run of the program: an editor, the sandbox, the language page,
 * the showcase or the game. Each mode first takes its own options out of the arguments, and
 * LaunchOptions.Parse gets what is left and rejects anything it does not know. For the game, text
 * reading and store preparation start as background tasks before the window opens, and building
 * waits for the texts. The exit code is 0 for success, 1 when the window cannot open, 2 for a bad
 * command line and 3 when a screenshot was not saved.
 */
using DQ.MZ.App.Editors;
using DQ.MZ.App.Languages;
using DQ.MZ.App.Sandbox;
using DQ.MZ.App.Showcase;
using DQ.MZ.Scenes.Root;
using DQ.MZ.Scenes.Ui;
using DQ_Tool.Translate;
using Nexo;
using Nexo.Platform;
using Nexo.Raylib;

namespace DQ.MZ.App;

internal static class Program
{
    /// <summary>Opens the engine's showcase instead of the game.</summary>
    public const string ShowcaseFlag = "--showcase";

    private static int Main(string[] args)
    {
        if (LaunchOptions.WantsHelp(args))
        {
            Console.Out.Write(LaunchOptions.Help);
            return 0;
        }
        StartTrace? trace = StartTrace.FromArguments(args, out args);
        EditorOptions? editor = EditorOptions.Extract(args, out args);
        SandboxOptions? sandbox = SandboxOptions.Extract(args, out string[] rest, out string? sandboxError);
        if (sandboxError != null)
        {
            Log.Error(sandboxError);
            return 2;
        }
        bool languages = LanguagePageOptions.Extract(rest, out rest);
        bool showcase = rest.Contains(ShowcaseFlag);
        rest = rest.Where(a => a != ShowcaseFlag).ToArray();
        // Must come after the modes have removed their flags: a leftover --showcase, for example,
        // would be an unknown argument here and end with code 2.
        LaunchOptions? launch = LaunchOptions.Parse(rest, out string? error);
        if (launch == null)
        {
            Log.Error(error ?? "Bad command line.");
            return 2;
        }

        bool screenshot = launch.ScreenshotPath != null;
        var hostOptions = new DesktopHostOptions
        {
            // A screenshot shows the same moment however fast the machine draws.
            FixedDelta = screenshot ? 1f / 60f : null,
            TargetFps = screenshot ? 0 : 60,
        };

        // The log file is open before the window, so whatever goes wrong while it opens is kept too.
        var machine = new DesktopAppServices();
        Log.SetFile(Path.Combine(machine.DataPath, "lumaze.log"));

        // The icons (the game and the showcase show them all) are painted and the game's texts read
        // while the window opens.
        bool game = editor == null && sandbox == null && !showcase && !languages;
        if (editor == null && sandbox == null && !languages) NeonIcons.StartPaintingAll();
        Task<TranslationData>? translations = game
            ? Task.Run(() => GameRootBuilder.ReadTranslations(Path.Combine(machine.AssetsPath, "Translations")))
            : null;
        // The task is discarded, so nothing waits for it or sees its exception; PrepareStore
        // therefore catches its own.
        if (game) _ = Task.Run(PrepareStore);
        DesktopHost host;
        try
        {
            host = DesktopHost.Open(hostOptions);
        }
        catch (InvalidOperationException ex)
        {
            Log.Error("Lumaze could not start", ex);
            Log.SetFile(null);
            return 1;
        }
        trace?.Mark("window open");
        if (trace != null) host.FirstFrameShown = () => trace.Mark("first frame shown");

        int code = 0;
        using (host)
        {
            // When several modes are given, the order of these tests decides: editor, then
            // sandbox, languages, showcase, and the game last.
            if (editor != null)
            {
                int editorCode = EditorApp.Run(host, editor, launch);
                Log.SetFile(null);
                return editorCode;
            }
            if (sandbox != null)
            {
                int sandboxCode = SandboxApp.Run(host, sandbox, launch);
                Log.SetFile(null);
                return sandboxCode;
            }
            if (languages) LanguagePage.Build(host.World);
            else if (showcase) ShowcaseScene.Build(host.World);
            else
            {
                // Blocks until the texts are read and rethrows a failure of that task here. This
                // branch runs exactly when game is true, so the task exists.
                GameRoot root = GameRootBuilder.Build(translations: translations?.GetAwaiter().GetResult());
                if (launch.Play is { } play) PlayOnTitle.Add(root, play.Level, play.Stage);
            }
            trace?.Mark("screens built");
            if (screenshot)
            {
                // With the default 60 frames, 59 run before the shot is requested, so the 60th is
                // the one saved.
                host.Run(launch.Frames - 1);
                host.ScreenshotNextFrame(launch.ScreenshotPath!);
                host.Run(1);
                if (host.LastScreenshotSaved != true) code = 3;
                trace?.Mark("screenshot written");
            }
            else
            {
                host.Run();
            }
        }
        Log.SetFile(null);
        return code;
    }

    // Only saves time: without it the same work is done when the store is first used.
    private static void PrepareStore()
    {
        try
        {
            DQ.MZ.Common.StorePreparation.Prepare();
        }
        catch (Exception ex)
        {
            Log.Warning("The save store could not be prepared ahead (" + ex.Message + "); it is prepared when first used.");
        }
    }
}
