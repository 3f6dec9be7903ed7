using System.Runtime.InteropServices;

namespace Nexo.Raylib.Devices;

/// <summary>
/// Asks whether an X server answers before the window is opened: raylib does not survive a
/// window library that failed to start, so without a display the game must stop first, with a
/// clear message instead of a crash.
/// </summary>
internal static class X11Probe
{
    /// <summary>Null when a display answers (or the system is not one that uses X11); otherwise what is wrong.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
            return "no display is set (DISPLAY is empty); start the game from a desktop, or under Xvfb for tests";
        try
        {
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return "the display " + name + " does not answer";
            XCloseDisplay(display);
            return null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 client library (libX11.so.6) is missing";
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
