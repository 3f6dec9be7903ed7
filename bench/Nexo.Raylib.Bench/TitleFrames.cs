using System.Globalization;
using DQ.MZ.Scenes.Root;
using DQ.MZ.Title;
using Nexo.Raylib;

namespace Nexo.Raylib.Bench;

/// <summary>
/// Frame times of the whole game resting on its title, the demonstration board running behind
/// the menu (balls in flight, the camera following), beside the same run's empty frame (every
/// root switched off), with the bytes a frame allocates on the main thread. The game runs on a
/// throw-away profile: the data folder points into a temporary folder, and the privacy question is
/// answered through its own button.
/// </summary>
internal static class TitleFrames
{
    public static int Run(int frames) => OnThrowAwayProfile(() => Measure(frames));

    /// <summary>Runs <paramref name="measure"/> with the game's data and cache folders in a temporary folder, removed after.</summary>
    public static int OnThrowAwayProfile(Func<int> measure)
    {
        string home = Directory.CreateTempSubdirectory("lumaze-bench-game").FullName;
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(home, "data"));
        Environment.SetEnvironmentVariable("XDG_CACHE_HOME", Path.Combine(home, "cache"));
        try
        {
            return measure();
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    /// <summary>The whole game, built in <paramref name="host"/> and run until its title shows with the demonstration going; null, reported, when it never does.</summary>
    public static GameRoot? ReachTitle(DesktopHost host)
    {
        GameRoot game = GameRootBuilder.Build();
        var policy = game.Dialogs._privacyPolicyConfirm;
        if (!RunUntil(host, () => policy != null && policy.IsShowing && !game.Dialogs.IsSliding))
        {
            Console.Error.WriteLine("The privacy question never showed.");
            return null;
        }
        policy!.DialogButtons![0]!.Click();
        TitleScene title = game.Title;
        if (!RunUntil(host, () => game.Scenes.CurrentScene == title && !game.Fade.IsCovering && title.LaunchCount > 0))
        {
            Console.Error.WriteLine("The title with its demonstration never showed.");
            return null;
        }
        return game;
    }

    private static int Measure(int frames)
    {
        Log.ConsoleLevel = LogLevel.Warning;
        using DesktopHost host = DesktopHost.Open(new DesktopHostOptions { TargetFps = 0, FixedDelta = 1f / 60f, Audio = false });
        if (ReachTitle(host) is not GameRoot game) return 1;
        TitleScene title = game.Title;
        host.Run(120);
        List<Node> roots = host.World.ActiveScene.Roots.ToList();

        var titleStats = new FrameStats("title, demonstration running, bloom on");
        var empty = new FrameStats("empty frame");
        const int block = 50;
        int launches = title.LaunchCount;
        long inFlight = 0;
        double redrawn = 0;
        int wholeFrames = 0;
        long allocated = 0;
        List<DQ.MZ.Ball.LightBall> balls = title._titlePlateHolder!.Plates.SelectMany(p => p.Units)
            .OfType<DQ.MZ.Game.LauncherUnit>().Select(u => u.LightBall).OfType<DQ.MZ.Ball.LightBall>().ToList();
        for (int done = 0; done < frames && !host.QuitRequested; done += block)
        {
            for (int i = 0; i < block && !host.QuitRequested; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Run(1);
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                titleStats.Add(host.LastFrameSeconds);
                redrawn += host.LastRedrawn.Share;
                if (host.LastRedrawn.Share >= 1) wholeFrames++;
                inFlight += balls.Count(b => b.State == DQ.MZ.Ball.LightBall.LightBallState.LAUNCH);
            }
            SetActive(roots, false);
            host.Run(2);
            for (int i = 0; i < block && !host.QuitRequested; i++)
            {
                host.Run(1);
                empty.Add(host.LastFrameSeconds);
            }
            SetActive(roots, true);
            host.Run(2);
        }
        ViewRect view = host.View;
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv,
            $"Title at {view.Width}x{view.Height}, bloom {(host.BloomAvailable ? "on" : "UNAVAILABLE")}; {title.LaunchCount - launches} relaunches while measured, " +
            $"{inFlight / (double)Math.Max(1, titleStats.Count):0.0} of {balls.Count} balls in flight a frame on average; " +
            $"{host.LastDrawCounts.World} world renderers and {host.LastDrawCounts.Ui} UI graphics in the last frame; " +
            $"{100 * redrawn / Math.Max(1, titleStats.Count):0}% of the window put together again a frame, whole in {wholeFrames} of {titleStats.Count} frames."));
        Console.WriteLine(titleStats + string.Create(inv, $"   allocated {allocated / (double)Math.Max(1, titleStats.Count):0} B/frame"));
        Console.WriteLine(empty);
        Console.WriteLine(string.Create(inv,
            $"title / empty: p50 {titleStats.Median / Math.Max(1e-6, empty.Median):0.00}x, p95 {titleStats.P95 / Math.Max(1e-6, empty.P95):0.00}x"));
        return 0;
    }

    public static bool RunUntil(DesktopHost host, Func<bool> condition, int maxFrames = 1200)
    {
        for (int i = 0; i < maxFrames && !host.QuitRequested; i++)
        {
            if (condition()) return true;
            host.Run(1);
        }
        return condition();
    }

    private static void SetActive(List<Node> roots, bool active)
    {
        foreach (Node n in roots) n.Active = active;
    }
}
