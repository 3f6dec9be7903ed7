using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Lumaze.Bench;

/// <summary>A display for the game's window: DISPLAY when set, else an Xvfb of our own.</summary>
internal static class Display
{
    /// <summary>The Xvfb started (stop it when done), or null when a display was already set.</summary>
    public static Process? EnsureDisplay()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        var info = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { "-displayfd", "1", "-screen", "0", "1280x1440x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
        Process p = Process.Start(info) ?? throw new InvalidOperationException("Xvfb could not be started; set DISPLAY instead.");
        string display = ":" + p.StandardOutput.ReadLine();
        Environment.SetEnvironmentVariable("DISPLAY", display);
        SetEnv("DISPLAY", display, 1);
        return p;
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);
}
