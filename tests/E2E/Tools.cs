using System.Diagnostics;

namespace E2E;

/// <summary>The programs the display tests need, found on the PATH.</summary>
internal static class Tools
{
    public static string? Find(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>Skips the test, saying what to install, when a needed program is missing.</summary>
    public static void Require()
    {
        Skip.If(Find("Xvfb") == null, "Xvfb is not installed (apt-get install xvfb); the display tests need a virtual screen.");
        Skip.If(Find("xdotool") == null, "xdotool is not installed (apt-get install xdotool); the display tests drive the pointer with it.");
        Skip.If(Find("dotnet") == null && !File.Exists("/usr/bin/dotnet"), "dotnet is not on the PATH to start the game with.");
    }

    /// <summary>Ends a process and everything it started; one that is already gone is fine.</summary>
    public static void StopProcess(Process p)
    {
        try
        {
            if (!p.HasExited)
            {
                p.Kill(entireProcessTree: true);
                p.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
    }

    /// <summary>Removes a temporary folder; a folder still in use is left for the system to clear.</summary>
    public static void DeleteFolder(string dir)
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
