/*
 * Starts a virtual X server, points DISPLAY of the whole process at it, and puts the former value
 * back on Dispose. Start must come before the window is opened and Dispose after it is closed. As
 * the variable is shared by the process, two displays must not be in use by tests running side by
 * side.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Nexo.Raylib.Tests.Drawing;

/// <summary>An Xvfb of the test's own for a real window, on the first free display number; stopped when disposed.</summary>
internal sealed class OwnDisplay : IDisposable
{
    private readonly Process _xvfb;
    private readonly string? _previous;

    private OwnDisplay(Process xvfb, string? previous)
    {
        _xvfb = xvfb;
        _previous = previous;
    }

    public static OwnDisplay Start()
    {
        var info = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // With -displayfd 1 the server picks a free number itself and writes it to its standard
        // output, which is read below.
        foreach (string a in new[] { "-displayfd", "1", "-screen", "0", "800x1300x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
        Process p = Process.Start(info) ?? throw new InvalidOperationException("Xvfb did not start; the drawing tests need it.");
        // Error output is read and thrown away; left unread, a full pipe could block the server.
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        Task<string?> line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(15)) || !int.TryParse(line.Result, out int number))
        {
            // No OwnDisplay exists yet to stop the process, so it is killed here.
            p.Kill();
            throw new InvalidOperationException("Xvfb did not report its display number.");
        }
        // Null when DISPLAY was not set; SetDisplay then removes the variable again on Dispose.
        string? previous = Environment.GetEnvironmentVariable("DISPLAY");
        SetDisplay(":" + number);
        return new OwnDisplay(p, previous);
    }

    public void Dispose()
    {
        SetDisplay(_previous);
        try
        {
            _xvfb.Kill();
            _xvfb.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        _xvfb.Dispose();
    }

    // The window library reads the C environment, which Environment.SetEnvironmentVariable does not change.
    private static void SetDisplay(string? value)
    {
        Environment.SetEnvironmentVariable("DISPLAY", value);
        if (value == null) UnsetEnv("DISPLAY");
        else SetEnv("DISPLAY", value, 1);
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv")]
    private static extern int UnsetEnv(string name);
}
