/*
 * Runs the sandbox as a child process and turns reference points into mouse actions on its
 * display. Start launches the game, waits for the log line that names the points, then asks
 * xdotool for the window's place and size; ToScreen needs those numbers, so aiming works only
 * after both steps. Click and Drag go through MoveTo and ToScreen, with a separate xdotool process
 * for each action. The game's text collects in one StringBuilder, which Output and WaitForLog
 * read. Stage finds its file beside the source file that calls it, by a path fixed at build time.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.RegularExpressions;

namespace E2E;

/// <summary>
/// The game's sandbox (<c>--sandbox STAGE</c>) on a virtual screen of its own, driven with real
/// pointer input through xdotool. The sandbox logs where its cells, slots and buttons are on the
/// reference canvas, so the test aims where a person would.
/// </summary>
internal sealed partial class SandboxSession : IDisposable
{
    /// <summary>
    /// Width of the canvas that logged points refer to; the fitted view's width divided by this
    /// gives the scale.
    /// </summary>
    private const float ReferenceWidth = 1080f;

    private readonly VirtualDisplay _display;
    private readonly Process _game;
    /// <summary>
    /// Handed to Tools.StartGame, then read here while the game runs. The builder itself is the
    /// lock object, so code that touches it has to lock this same instance.
    /// </summary>
    private readonly StringBuilder _output;
    private readonly string _home;
    /// <summary>
    /// Filled once by WaitForPoints before Start returns, and only read after that.
    /// </summary>
    private readonly Dictionary<string, Vec2> _points = new();

    /// <summary>
    /// Private because a session is usable only after Start has filled the points and the window
    /// geometry. The session takes over all four arguments, and Dispose ends or deletes what they
    /// stand for.
    /// </summary>
    private SandboxSession(VirtualDisplay display, Process game, StringBuilder output, string home)
    {
        _display = display;
        _game = game;
        _output = output;
        _home = home;
    }

    /// <summary>
    /// Position and size are screen pixels read once by ReadGeometry. If the window moved or
    /// changed size later, clicks and captures would miss it.
    /// </summary>
    public int WindowX { get; private set; }

    public int WindowY { get; private set; }

    public int WindowWidth { get; private set; }

    public int WindowHeight { get; private set; }

    public string Output
    {
        get
        {
            lock (_output) return _output.ToString();
        }
    }

    /// <summary>A stage file of this folder's SandboxStages.</summary>
    public static string Stage(string name, [CallerFilePath] string source = "") =>
        Path.Combine(Path.GetDirectoryName(source) ?? ".", "SandboxStages", name);

    /// <summary>
    /// Hands the display, process and home over to the returned session. If a step inside the try
    /// fails, no session reaches the caller, so the catch block releases them itself and rethrows.
    /// </summary>
    public static SandboxSession Start(string stageFile)
    {
        VirtualDisplay display = VirtualDisplay.Start();
        string home = Directory.CreateTempSubdirectory("lumaze-sandbox").FullName;
        var output = new StringBuilder();
        // Declared outside the try so that the catch block can tell whether there is a process to
        // stop.
        Process? game = null;
        try
        {
            game = Tools.StartGame(display, home, output, "--sandbox", stageFile);
            var session = new SandboxSession(display, game, output, home);
            session.WaitForPoints();
            session.ReadGeometry();
            return session;
        }
        catch
        {
            if (game != null) Tools.StopProcess(game);
            display.Dispose();
            Tools.DeleteFolder(home);
            throw;
        }
    }

    /// <summary>A point the sandbox logged ("cell 2 1", "slot 0", "launch"), on the reference canvas.</summary>
    public Vec2 Point(string name) => _points.TryGetValue(name, out Vec2 p) ? p : throw new KeyNotFoundException("The sandbox logged no point '" + name + "'.");

    /// <summary>Whether the log holds <paramref name="text"/> within <paramref name="seconds"/>.</summary>
    public bool WaitForLog(string text, float seconds)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            // Searches the whole log so far, so a text written before the call counts too.
            if (Output.Contains(text, StringComparison.Ordinal)) return true;
            // A game that has ended writes nothing more, so waiting out the time would be
            // pointless.
            if (_game.HasExited) return false;
            Thread.Sleep(100);
        }
        // One last look, for text that arrived during the final sleep.
        return Output.Contains(text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Scales a reference point by the letterboxed view and adds the offsets of the view and the
    /// window. With a view 540 wide at (0, 0) in a window at (100, 50), the scale is 0.5 and (540,
    /// 1136) becomes (370, 618).
    /// </summary>
    public (int X, int Y) ToScreen(Vec2 reference)
    {
        Nexo.Raylib.ViewRect v = Nexo.Raylib.Letterbox.Fit(WindowWidth, WindowHeight);
        float s = v.Width / ReferenceWidth;
        return ((int)MathF.Round(WindowX + v.X + reference.X * s), (int)MathF.Round(WindowY + v.Y + reference.Y * s));
    }

    /// <summary>Window pixels of a reference point, for reading a screenshot of the window.</summary>
    public (int X, int Y) InShot(Vec2 reference)
    {
        (int x, int y) = ToScreen(reference);
        // Taking the window's corner off again leaves pixels counted from the top left of what
        // Capture returns.
        return (x - WindowX, y - WindowY);
    }

    /// <summary>
    /// The pauses keep move, press and release apart, so that the game can see them in different
    /// frames. The last one gives it time to react before the caller goes on.
    /// </summary>
    public void Click(Vec2 at)
    {
        MoveTo(at);
        Thread.Sleep(60);
        Xdo("mousedown", "1");
        Thread.Sleep(90);
        Xdo("mouseup", "1");
        Thread.Sleep(300);
    }

    /// <summary>
    /// Moves in small steps, so the game sees a path and not a jump. Steps must be at least 1, or
    /// the button is released where it was pressed.
    /// </summary>
    public void Drag(Vec2 from, Vec2 to, int steps = 16)
    {
        MoveTo(from);
        Thread.Sleep(60);
        Xdo("mousedown", "1");
        Thread.Sleep(80);
        for (int i = 1; i <= steps; i++)
        {
            // The cast avoids integer division, which would give 0 until the last step. With 16
            // steps, i = 8 is halfway and i = 16 is exactly the end point.
            MoveTo(Vec2.Lerp(from, to, i / (float)steps));
            Thread.Sleep(30);
        }
        Thread.Sleep(80);
        Xdo("mouseup", "1");
        Thread.Sleep(500);
    }

    /// <summary>The window as the screen shows it now.</summary>
    public Shot Capture() => _display.Capture(WindowX, WindowY, WindowWidth, WindowHeight);

    /// <summary>
    /// The game is stopped first, because it still uses the display and the home folder that are
    /// removed after it.
    /// </summary>
    public void Dispose()
    {
        Tools.StopProcess(_game);
        _game.Dispose();
        _display.Dispose();
        Tools.DeleteFolder(_home);
    }

    private void MoveTo(Vec2 at)
    {
        (int x, int y) = ToScreen(at);
        Xdo("mousemove", x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Polls until the log holds the line of points, for up to 60 seconds. An early exit or a
    /// timeout throws with the log in the message, so the cause shows in the test result.
    /// </summary>
    private void WaitForPoints()
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(60))
        {
            if (_game.HasExited) throw new InvalidOperationException("The sandbox ended early (code " + _game.ExitCode + "):\n" + Output);
            Match m = PointsLine().Match(Output);
            if (m.Success)
            {
                foreach (Match p in PointEntry().Matches(m.Groups[1].Value))
                {
                    // The invariant culture reads the dot as the decimal sign on any machine. A
                    // name logged twice keeps its last position.
                    _points[p.Groups[1].Value.Trim()] = new Vec2(
                        float.Parse(p.Groups[2].Value, CultureInfo.InvariantCulture), float.Parse(p.Groups[3].Value, CultureInfo.InvariantCulture));
                }
                return;
            }
            Thread.Sleep(200);
        }
        throw new TimeoutException("The sandbox never said where its board is:\n" + Output);
    }

    /// <summary>
    /// The window may appear after the points are logged, so the search is repeated for up to 20
    /// seconds. An empty answer means not yet, and the first id found is taken.
    /// </summary>
    private void ReadGeometry()
    {
        string id = "";
        var watch = Stopwatch.StartNew();
        while (id.Length == 0 && watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            id = Xdo("search", "--onlyvisible", "--name", "^Lumaze$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
            if (id.Length == 0) Thread.Sleep(200);
        }
        if (id.Length == 0) throw new InvalidOperationException("The sandbox's window did not appear:\n" + Output);
        // The shell form prints lines such as WIDTH=540. Each is split at its first equals sign
        // and parsed as a whole number, so a missing X, Y, WIDTH or HEIGHT throws below.
        var values = Xdo("getwindowgeometry", "--shell", id).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('=', 2)).Where(p => p.Length == 2)
            .ToDictionary(p => p[0].Trim(), p => int.Parse(p[1].Trim(), CultureInfo.InvariantCulture));
        WindowX = values["X"];
        WindowY = values["Y"];
        WindowWidth = values["WIDTH"];
        WindowHeight = values["HEIGHT"];
    }

    /// <summary>
    /// Runs xdotool once and returns what it printed. Its exit code is not looked at, so callers
    /// judge by the text.
    /// </summary>
    private string Xdo(params string[] args)
    {
        var info = new ProcessStartInfo(Tools.Find("xdotool") ?? "xdotool")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in args) info.ArgumentList.Add(a);
        // Sends the input to this session's own virtual screen and not to the desktop the tests
        // run on.
        info.Environment["DISPLAY"] = _display.Name;
        using Process p = Process.Start(info) ?? throw new InvalidOperationException("xdotool could not be started.");
        // Reads to the end before waiting, because a process can block on a full pipe if nobody
        // empties it.
        string text = p.StandardOutput.ReadToEnd();
        p.WaitForExit(20_000);
        return text;
    }

    /// <summary>
    /// The dot stops at a line break, so the group holds the rest of that one log line.
    /// </summary>
    [GeneratedRegex("Sandbox points:(.*)")]
    private static partial Regex PointsLine();

    /// <summary>
    /// Takes "cell 2 1 = 540 496;" apart into the name "cell 2 1" and the numbers 540 and 496. An
    /// entry without its closing semicolon, or with a minus sign, is not matched.
    /// </summary>
    [GeneratedRegex(@"\s*([a-z ]+[0-9 ]*?) = ([0-9.]+) ([0-9.]+);")]
    private static partial Regex PointEntry();
}
