using System.Diagnostics;
using System.Text;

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

    /// <summary>
    /// Starts the built game with <paramref name="args"/> on <paramref name="display"/>, with
    /// <paramref name="home"/> as its home and working folder so nothing touches the real one;
    /// what it prints (its log) is gathered in <paramref name="output"/>.
    /// </summary>
    public static Process StartGame(VirtualDisplay display, string home, StringBuilder output, params string[] args) =>
        StartGame(display, home, output, new Dictionary<string, string>(), args);

    /// <summary>Starts the game with extra environment variables (switches of the desktop backend).</summary>
    public static Process StartGame(VirtualDisplay display, string home, StringBuilder output, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var info = new ProcessStartInfo(Find("dotnet") ?? "/usr/bin/dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
            WorkingDirectory = home,
        };
        info.ArgumentList.Add(GameSession.GamePath);
        foreach (string a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display.Name;
        info.Environment["HOME"] = home;
        info.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        info.Environment["XDG_CACHE_HOME"] = Path.Combine(home, "cache");
        foreach ((string name, string value) in environment) info.Environment[name] = value;
        Process game = Process.Start(info) ?? throw new InvalidOperationException("The game could not be started.");
        DataReceivedEventHandler gather = (_, e) =>
        {
            if (e.Data == null) return;
            lock (output) output.AppendLine(e.Data);
        };
        game.ErrorDataReceived += gather;
        game.OutputDataReceived += gather;
        game.BeginErrorReadLine();
        game.BeginOutputReadLine();
        return game;
    }
}
