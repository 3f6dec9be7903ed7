using System.Globalization;

namespace DQ.MZ.App;

/// <summary>
/// What the command line asks for. No arguments runs the game; <c>--screenshot FILE --frames N</c>
/// renders N frames at a steady 60 per second, saves the last one as a PNG and quits;
/// <c>--play LEVEL STAGE</c> starts as usual and goes from the title straight into that stage.
/// </summary>
internal sealed record LaunchOptions
{
    public const int DefaultScreenshotFrames = 60;

    /// <summary>What --help prints: every mode of the executable.</summary>
    public const string Help =
        "Lumaze, a puzzle game of light.\n" +
        "\n" +
        "Usage:\n" +
        "  lumaze [options]\n" +
        "\n" +
        "With no options the game starts. Options:\n" +
        "  --showcase               the engine and widget showcase instead of the game\n" +
        "  --languages              every language's texts in its own font\n" +
        "  --sandbox FILE|FOLDER    the board sandbox on a stage file (N and P step through the folder)\n" +
        "  --level-editor [FOLDER]  the level editor (default folder: content/StageAssets)\n" +
        "  --plate-editor [FOLDER]  the plate editor (default folder: content/PlateData)\n" +
        "  --play LEVEL STAGE       from the title straight into that stage (indices from 0; 0 0 is the first tutorial)\n" +
        "  --screenshot FILE.png    with any mode: render, save the last frame as a PNG and quit\n" +
        "  --frames N               frames to render before the screenshot (default 60)\n" +
        "  --trace-start            with any mode: log the start's milestones (milliseconds since launch, methods compiled, assemblies loaded)\n" +
        "  --help, -h               this help\n";

    /// <summary>True when the command line asks for the help, wherever it stands.</summary>
    public static bool WantsHelp(IReadOnlyList<string> args) => args.Any(a => a is "--help" or "-h" or "-?");

    public string? ScreenshotPath { get; init; }

    public int Frames { get; init; } = DefaultScreenshotFrames;

    /// <summary>The level and stage index (from 0) <c>--play</c> enters once the title is shown.</summary>
    public (int Level, int Stage)? Play { get; init; }

    /// <summary>Parses the arguments; on a mistake returns null and says what is wrong in <paramref name="error"/>.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var options = new LaunchOptions();
        bool framesGiven = false;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--screenshot":
                    if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        error = "--screenshot needs the path of the PNG to write.";
                        return null;
                    }
                    options = options with { ScreenshotPath = args[++i] };
                    break;
                case "--frames":
                    if (i + 1 >= args.Count || !int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 1)
                    {
                        error = "--frames needs a whole number of frames, 1 or more.";
                        return null;
                    }
                    options = options with { Frames = n };
                    framesGiven = true;
                    i++;
                    break;
                case "--play":
                    if (i + 2 >= args.Count || !int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int level) ||
                        !int.TryParse(args[i + 2], NumberStyles.None, CultureInfo.InvariantCulture, out int stage))
                    {
                        error = "--play needs a level and a stage index, whole numbers from 0 (--play 0 0 is the first tutorial).";
                        return null;
                    }
                    options = options with { Play = (level, stage) };
                    i += 2;
                    break;
                default:
                    error = "Unknown argument '" + a + "'. Use no arguments to play; --help lists the options.";
                    return null;
            }
        }
        if (framesGiven && options.ScreenshotPath == null)
        {
            error = "--frames goes with --screenshot FILE.png.";
            return null;
        }
        return options;
    }
}
