namespace Nexo.Raylib;

/// <summary>How the desktop host opens its window and runs its loop.</summary>
public sealed record DesktopHostOptions
{
    public string Title { get; init; } = "Lumaze";

    /// <summary>Window size asked for; shrunk to fit the monitor, keeping its shape.</summary>
    public int Width { get; init; } = 720;

    public int Height { get; init; } = 1280;

    /// <summary>Frames per second the loop waits for; 0 runs as fast as it can.</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>A fixed step instead of the real frame time (screenshots and benchmarks); null uses real time.</summary>
    public float? FixedDelta { get; init; }

    /// <summary>Longest real step handed to the game; longer stalls (a dragged window) count as this.</summary>
    public float MaxDelta { get; init; } = 0.25f;

    /// <summary>Folder of the fonts the game ships; null looks next to the executable (content/Fonts).</summary>
    public string? FontsFolder { get; init; }

    /// <summary>Whether to open the sound card at all.</summary>
    public bool Audio { get; init; } = true;

    /// <summary>Colour of the bars beside the game's view when the window has another shape.</summary>
    public Rgba BarColor { get; init; } = new(0.008f, 0.012f, 0.035f, 1f);

    /// <summary>
    /// Logs every key press the game sees ("input: key A pressed"), for checking the keyboard on
    /// a real window. On when the environment sets LUMAZE_LOG_KEYS to 1.
    /// </summary>
    public bool LogKeys { get; init; } = Environment.GetEnvironmentVariable("LUMAZE_LOG_KEYS") == "1";
}
