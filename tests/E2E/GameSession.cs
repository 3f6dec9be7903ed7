using System.Diagnostics;
using System.Globalization;
using System.Text;
using DQ.MZ.App.Showcase;

namespace E2E;

/// <summary>
/// The real game on a virtual screen of its own: started as a child process with a home folder
/// of its own (so nothing touches the real one), driven with xdotool, seen through the screen's framebuffer.
/// </summary>
internal sealed class GameSession : IDisposable
{
    private readonly VirtualDisplay _display;
    private readonly Process _game;
    private readonly StringBuilder _output;
    private readonly string _home;
    private readonly bool _ownsHome;

    private GameSession(VirtualDisplay display, Process game, StringBuilder output, string home, bool ownsHome, string windowId)
    {
        _display = display;
        _output = output;
        _game = game;
        _home = home;
        _ownsHome = ownsHome;
        WindowId = windowId;
        ReadGeometry();
    }

    public string WindowId { get; }

    public int WindowX { get; private set; }

    public int WindowY { get; private set; }

    public int WindowWidth { get; private set; }

    public int WindowHeight { get; private set; }

    /// <summary>What the game wrote to its standard error (its log) so far.</summary>
    public string Output
    {
        get
        {
            lock (_output) return _output.ToString();
        }
    }

    public static string GamePath
    {
        get
        {
            string file = Path.Combine(AppContext.BaseDirectory, "game-path.txt");
            string path = File.Exists(file) ? File.ReadAllText(file).Trim() : "";
            if (!File.Exists(path)) throw new InvalidOperationException("The game was not found at '" + path + "'; build tests/E2E so it builds the game too.");
            return path;
        }
    }

    /// <summary>Starts a screen and the game on it with <paramref name="args"/>, and waits for its window.</summary>
    public static GameSession Start(params string[] args) => Start(null, null, args);

    /// <summary>The same with extra environment variables (switches of the desktop backend).</summary>
    public static GameSession Start(IReadOnlyDictionary<string, string> environment, params string[] args) => Start(null, environment, args);

    /// <summary>
    /// The same in a home folder of the caller's, kept when the session ends so that a second start
    /// finds what the first one stored.
    /// </summary>
    public static GameSession StartIn(string home, params string[] args) => Start(home, null, args);

    /// <summary>
    /// The same for a window whose title is not the game's (the editors name it after their file):
    /// <paramref name="windowName"/> is the xdotool name pattern to wait for.
    /// </summary>
    public static GameSession StartWindow(string home, string windowName, params string[] args) => Start(home, null, args, windowName);

    private static GameSession Start(string? home, IReadOnlyDictionary<string, string>? environment, string[] args, string windowName = "^Lumaze$")
    {
        VirtualDisplay display = VirtualDisplay.Start();
        bool ownsHome = home == null;
        home ??= Directory.CreateTempSubdirectory("lumaze-e2e").FullName;
        Process? game = null;
        try
        {
            var output = new StringBuilder();
            game = Tools.StartGame(display, home, output, environment ?? new Dictionary<string, string>(), args);
            string? id = null;
            var watch = Stopwatch.StartNew();
            while (id == null && watch.Elapsed < TimeSpan.FromSeconds(40))
            {
                if (game.HasExited) throw new InvalidOperationException("The game ended early (code " + game.ExitCode + "):\n" + output);
                string found = Run(display, "xdotool", "search", "--onlyvisible", "--name", windowName).Trim();
                id = found.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
                if (id == null) Thread.Sleep(200);
            }
            if (id == null) throw new InvalidOperationException("The game's window did not appear:\n" + output);
            var session = new GameSession(display, game, output, home, ownsHome, id);
            // Keys go to the focused window; with no window manager nobody else gives it the focus.
            Run(display, "xdotool", "windowfocus", id);
            // Let the first frames settle: fonts shaped, textures uploaded, the ball on its way.
            Thread.Sleep(1500);
            return session;
        }
        catch
        {
            if (game != null) Tools.StopProcess(game);
            display.Dispose();
            if (ownsHome) Tools.DeleteFolder(home);
            throw;
        }
    }

    /// <summary>
    /// Runs the game's own screenshot mode on a fresh screen, with <paramref name="mode"/> (such as
    /// "--languages") before it; returns the picture and the log.
    /// </summary>
    public static (Shot Shot, string Log, int ExitCode) Screenshot(int frames, params string[] mode)
    {
        using VirtualDisplay display = VirtualDisplay.Start();
        string home = Directory.CreateTempSubdirectory("lumaze-e2e").FullName;
        try
        {
            string png = Path.Combine(home, "screenshot.png");
            var output = new StringBuilder();
            using Process game = Tools.StartGame(display, home, output, [.. mode, "--screenshot", png, "--frames", frames.ToString(CultureInfo.InvariantCulture)]);
            if (!game.WaitForExit(90_000))
            {
                Tools.StopProcess(game);
                throw new TimeoutException("The screenshot run did not finish:\n" + output);
            }
            game.WaitForExit();
            string log;
            lock (output) log = output.ToString();
            if (!File.Exists(png)) throw new InvalidOperationException("No screenshot was written (code " + game.ExitCode + "):\n" + log);
            return (Shot.Load(png), log, game.ExitCode);
        }
        finally
        {
            Tools.DeleteFolder(home);
        }
    }

    /// <summary>The window as the screen shows it now.</summary>
    public Shot Capture() => _display.Capture(WindowX, WindowY, WindowWidth, WindowHeight);

    /// <summary>
    /// Captures until <paramref name="ready"/> holds or <paramref name="milliseconds"/> pass, and
    /// returns the last picture: on a busy machine a frame can come a little after the input.
    /// </summary>
    public Shot CaptureUntil(Func<Shot, bool> ready, int milliseconds = 3000)
    {
        var watch = Stopwatch.StartNew();
        Shot shot = Capture();
        while (!ready(shot) && watch.ElapsedMilliseconds < milliseconds)
        {
            Thread.Sleep(100);
            shot = Capture();
        }
        return shot;
    }

    /// <summary>
    /// A capture once <paramref name="region"/> has stopped changing (two pictures 300 ms apart agree):
    /// on a busy machine the first frames can still be filling in their texts.
    /// </summary>
    public Shot CaptureSettled(RefRect region, int milliseconds = 5000)
    {
        var watch = Stopwatch.StartNew();
        Shot last = Capture();
        while (watch.ElapsedMilliseconds < milliseconds)
        {
            Thread.Sleep(300);
            Shot next = Capture();
            if (next.CountChanged(last, region) < 10) return next;
            last = next;
        }
        return last;
    }

    /// <summary>Several captures a little apart, for pictures that move.</summary>
    public List<Shot> CaptureSeveral(int count, int millisecondsApart)
    {
        var shots = new List<Shot>();
        for (int i = 0; i < count; i++)
        {
            if (i > 0) Thread.Sleep(millisecondsApart);
            shots.Add(Capture());
        }
        return shots;
    }

    /// <summary>Screen pixel of a point on the reference canvas.</summary>
    public (int X, int Y) ToScreen(float refX, float refY)
    {
        Nexo.Raylib.ViewRect v = Nexo.Raylib.Letterbox.Fit(WindowWidth, WindowHeight);
        float s = v.Width / ShowcaseLayout.ReferenceWidth;
        return ((int)MathF.Round(WindowX + v.X + refX * s), (int)MathF.Round(WindowY + v.Y + refY * s));
    }

    /// <summary>A press and release held as long as a person holds a click.</summary>
    public void Click(float refX, float refY)
    {
        (int x, int y) = ToScreen(refX, refY);
        Run(_display, "xdotool", "mousemove", x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(60);
        Run(_display, "xdotool", "mousedown", "1");
        Thread.Sleep(90);
        Run(_display, "xdotool", "mouseup", "1");
        Thread.Sleep(250);
    }

    public void Click(RefRect r) => Click(r.CenterX, r.CenterY);

    /// <summary>A click of the right button, held as long as a person holds it.</summary>
    public void RightClick(float refX, float refY)
    {
        (int x, int y) = ToScreen(refX, refY);
        Run(_display, "xdotool", "mousemove", x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(60);
        Run(_display, "xdotool", "mousedown", "3");
        Thread.Sleep(90);
        Run(_display, "xdotool", "mouseup", "3");
        Thread.Sleep(250);
    }

    /// <summary>A press and release sent at once, quicker than a frame (a tap on a touchpad).</summary>
    public void QuickClick(RefRect r)
    {
        (int x, int y) = ToScreen(r.CenterX, r.CenterY);
        Run(_display, "xdotool", "mousemove", x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "click", "1");
        Thread.Sleep(250);
    }

    /// <summary>Presses at one point, moves in steps to another, releases.</summary>
    public void Drag(Vec2 from, Vec2 to, int steps = 12)
    {
        (int x0, int y0) = ToScreen(from.X, from.Y);
        Run(_display, "xdotool", "mousemove", x0.ToString(CultureInfo.InvariantCulture), y0.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(60);
        Run(_display, "xdotool", "mousedown", "1");
        Thread.Sleep(60);
        for (int i = 1; i <= steps; i++)
        {
            Vec2 p = Vec2.Lerp(from, to, i / (float)steps);
            (int x, int y) = ToScreen(p.X, p.Y);
            Run(_display, "xdotool", "mousemove", x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
            Thread.Sleep(30);
        }
        Thread.Sleep(60);
        Run(_display, "xdotool", "mouseup", "1");
        Thread.Sleep(250);
    }

    /// <summary>Turns the wheel over a point: down moves the content up, as on any desktop.</summary>
    public void Wheel(float refX, float refY, int notches, bool down)
    {
        (int x, int y) = ToScreen(refX, refY);
        Run(_display, "xdotool", "mousemove", x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        for (int i = 0; i < notches; i++)
        {
            Run(_display, "xdotool", "click", down ? "5" : "4");
            Thread.Sleep(50);
        }
        Thread.Sleep(300);
    }

    /// <summary>Types text into the focused window, key by key, then waits a moment.</summary>
    public void Type(string text)
    {
        Run(_display, "xdotool", "type", "--delay", "60", text);
        Thread.Sleep(200);
    }

    public void Key(string key)
    {
        Run(_display, "xdotool", "keydown", key);
        Thread.Sleep(80);
        Run(_display, "xdotool", "keyup", key);
        Thread.Sleep(200);
    }

    /// <summary>The game's data folder, where its save and log are.</summary>
    public string DataFolder => Path.Combine(_home, "data", "lumaze");

    public bool HasExited => _game.HasExited;

    /// <summary>Waits for the game to end by itself; its exit code, or null when it is still running.</summary>
    public int? WaitForExit(int milliseconds)
    {
        if (!_game.WaitForExit(milliseconds)) return null;
        _game.WaitForExit();
        return _game.ExitCode;
    }

    /// <summary>Sends the game a signal (15 SIGTERM, 2 SIGINT) and waits for it to end; its exit code, or null if it did not end.</summary>
    public int? SignalAndWait(int signal, TimeSpan timeout)
    {
        if (Kill(_game.Id, signal) != 0) throw new InvalidOperationException("The signal could not be sent to the game.");
        if (!_game.WaitForExit((int)timeout.TotalMilliseconds)) return null;
        _game.WaitForExit();
        return _game.ExitCode;
    }

    /// <summary>Waits until the log holds <paramref name="fragment"/>; false when it did not in time.</summary>
    public bool WaitForLog(string fragment, int milliseconds = 20_000)
    {
        var watch = Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < milliseconds)
        {
            if (Output.Contains(fragment, StringComparison.Ordinal)) return true;
            if (_game.HasExited) return Output.Contains(fragment, StringComparison.Ordinal);
            Thread.Sleep(100);
        }
        return false;
    }

    /// <summary>Presses and releases a key at once, quicker than a frame.</summary>
    public void Tap(string key)
    {
        Run(_display, "xdotool", "key", "--delay", "0", key);
    }

    /// <summary>
    /// The text on the screen's clipboard, asked of its owner with xclip; null when nobody holds
    /// text there.
    /// </summary>
    public string? ReadClipboard()
    {
        var info = new ProcessStartInfo(Tools.Find("xclip") ?? "xclip")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { "-selection", "clipboard", "-o" }) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = _display.Name;
        using Process p = Process.Start(info) ?? throw new InvalidOperationException("xclip could not be started.");
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(10_000))
        {
            Tools.StopProcess(p);
            throw new TimeoutException("xclip did not get an answer from the clipboard's owner.");
        }
        return p.ExitCode == 0 ? stdout.Result : null;
    }

    /// <summary>Puts <paramref name="text"/> on the screen's clipboard, held by xclip until someone else takes it.</summary>
    public void WriteClipboard(string text)
    {
        var info = new ProcessStartInfo(Tools.Find("xclip") ?? "xclip")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { "-selection", "clipboard", "-i" }) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = _display.Name;
        using Process p = Process.Start(info) ?? throw new InvalidOperationException("xclip could not be started.");
        p.StandardInput.Write(text);
        p.StandardInput.Close();
        // xclip forks a keeper of the selection and returns once it has read the text.
        if (!p.WaitForExit(10_000))
        {
            Tools.StopProcess(p);
            throw new TimeoutException("xclip did not take the text.");
        }
    }

    /// <summary>The window's title bar text as the screen has it now.</summary>
    public string WindowName() => Run(_display, "xdotool", "getwindowname", WindowId).Trim();

    /// <summary>Gives the game's window the keyboard.</summary>
    public void Focus() => Run(_display, "xdotool", "windowfocus", "--sync", WindowId);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    public void Dispose()
    {
        Tools.StopProcess(_game);
        _game.Dispose();
        _display.Dispose();
        if (_ownsHome) Tools.DeleteFolder(_home);
    }

    /// <summary>Reads where the window is and how big, after it moved or changed size.</summary>
    public void ReadGeometry()
    {
        // "X=280\nY=80\nWIDTH=720\nHEIGHT=1280\n..."
        string shell = Run(_display, "xdotool", "getwindowgeometry", "--shell", WindowId);
        var values = shell.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('=', 2)).Where(p => p.Length == 2)
            .ToDictionary(p => p[0].Trim(), p => int.Parse(p[1].Trim(), CultureInfo.InvariantCulture));
        WindowX = values["X"];
        WindowY = values["Y"];
        WindowWidth = values["WIDTH"];
        WindowHeight = values["HEIGHT"];
    }

    private static string Run(VirtualDisplay display, string tool, params string[] args)
    {
        var info = new ProcessStartInfo(Tools.Find(tool) ?? tool)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display.Name;
        using Process p = Process.Start(info) ?? throw new InvalidOperationException(tool + " could not be started.");
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(20_000))
        {
            Tools.StopProcess(p);
            throw new TimeoutException(tool + " " + string.Join(' ', args) + " did not finish.");
        }
        if (p.ExitCode != 0 && tool != "xdotool") throw new InvalidOperationException(tool + " failed: " + stderr.Result);
        return stdout.Result;
    }
}
