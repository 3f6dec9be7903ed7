using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Nexo.Raylib;

/// <summary>The native window: opened portrait at the wanted size shrunk to the monitor, resizable, F11 for full screen.</summary>
internal sealed class GameWindow : IDisposable
{
    private bool _open;

    public GameWindow(DesktopHostOptions options)
    {
        string? problem = Devices.X11Probe.Problem();
        if (problem != null) throw new InvalidOperationException("The window cannot open: " + problem + ".");
        RaylibLog.Install();
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        RL.InitWindow(options.Width, options.Height, options.Title);
        _open = RL.IsWindowReady();
        if (!_open) throw new InvalidOperationException("The window could not be opened (DISPLAY=" + Environment.GetEnvironmentVariable("DISPLAY") + ").");

        int monitor = RL.GetCurrentMonitor();
        (int w, int h) = Letterbox.FitWindow(options.Width, options.Height, RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
        if (w != options.Width || h != options.Height)
        {
            RL.SetWindowSize(w, h);
            Log.Info("The window is " + w + "x" + h + " to fit the screen.");
        }
        Vec2 origin = RL.GetMonitorPosition(monitor);
        int mw = RL.GetMonitorWidth(monitor), mh = RL.GetMonitorHeight(monitor);
        if (mw > 0 && mh > 0) RL.SetWindowPosition((int)origin.X + Math.Max(0, (mw - w) / 2), (int)origin.Y + Math.Max(0, (mh - h) / 2));
        RL.SetWindowMinSize(Letterbox.MinWidth, Letterbox.MinHeight);
        RL.ClearWindowState(ConfigFlags.HiddenWindow);
        // Escape belongs to the game (back, close a dialog), not to raylib's quit.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetTargetFPS(Math.Max(0, options.TargetFps));
    }

    /// <summary>Width and height of the drawable area in pixels.</summary>
    public (int Width, int Height) Size => (Math.Max(1, RL.GetRenderWidth()), Math.Max(1, RL.GetRenderHeight()));

    /// <summary>The game's view inside the window.</summary>
    public ViewRect View
    {
        get
        {
            (int w, int h) = Size;
            return Letterbox.Fit(w, h);
        }
    }

    public bool CloseRequested => RL.WindowShouldClose();

    /// <summary>Pixels per inch as the desktop scales the window (96 at 100 %).</summary>
    public float Dpi
    {
        get
        {
            float scale = RL.GetWindowScaleDPI().X;
            return 96f * (float.IsFinite(scale) && scale > 0f ? scale : 1f);
        }
    }

    /// <summary>A borderless window over the whole monitor, and back (F11).</summary>
    public void ToggleFullScreen() => RL.ToggleBorderlessWindowed();

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        RL.CloseWindow();
    }
}
