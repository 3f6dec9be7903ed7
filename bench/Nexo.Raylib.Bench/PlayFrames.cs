using System.Globalization;
using DQ.MZ.DataModel;
using DQ.MZ.Game;
using DQ.MZ.Scenes.Root;

namespace Nexo.Raylib.Bench;

/// <summary>
/// Frame times of the whole game's play screen: the game is started on a throw-away profile, enters
/// one packaged stage the way the title's start does, lays its answer on the board and keeps its
/// balls in flight (a finished run is launched again at once). Reports the time, the bytes a frame
/// allocates on the main thread (the frames between launches; a launch and the frames just after it
/// apart), and how much of the window a frame puts together again.
/// </summary>
internal static class PlayFrames
{
    public static int Run(int frames, int level, int stage, bool sampleAllocations) =>
        TitleFrames.OnThrowAwayProfile(() => Measure(frames, level, stage, sampleAllocations));

    private static int Measure(int frames, int level, int stage, bool sampleAllocations)
    {
        using var sampler = sampleAllocations ? new AllocationSampler() : null;
        Log.ConsoleLevel = LogLevel.Warning;
        using DesktopHost host = DesktopHost.Open(new DesktopHostOptions { TargetFps = 0, FixedDelta = 1f / 60f, Audio = false });
        if (TitleFrames.ReachTitle(host) is not GameRoot game) return 1;
        game.Services.Parameters.CurrentLevelIdx_____notReplaced = level;
        game.Services.Parameters.CurrentStageIdx_____notReplaced = stage;
        GameScene? scene = game.Scenes.GetScene<GameScene>();
        if (scene == null)
        {
            Console.Error.WriteLine("The game has no play screen.");
            return 1;
        }
        scene.SetInitMode(true);
        game.Scenes.ChangeScene<GameScene>();
        if (!TitleFrames.RunUntil(host, () => game.Scenes.CurrentScene == scene && !game.Fade.IsCovering && scene.GetState() == GameSceneState.Normal))
        {
            Console.Error.WriteLine("Stage " + level + "-" + stage + " never became playable.");
            return 1;
        }
        PlateHolder? holder = scene.PlateHolder;
        if (holder == null || scene.StageInfo.AnserPlateInfos is not { Length: > 0 } answers)
        {
            Console.Error.WriteLine("Stage " + level + "-" + stage + " has no answer to lay on the board.");
            return 1;
        }
        foreach (AnswerPlateInfo answer in answers) holder.CreateHintPlate(answer);
        host.Run(40);
        SandboxFrames.Relaunch(scene);
        host.Run(120);

        var stats = new FrameStats("play screen, bloom on, balls in flight");
        long allocated = 0, balls = 0;
        int relaunches = 0, settling = 0, steadyFrames = 0, allocatingFrames = 0;
        long launchBytes = 0, endBytes = 0;
        int ends = 0;
        double redrawn = 0;
        if (sampler != null) sampler.Recording = true;
        for (int i = 0; i < frames && !host.QuitRequested; i++)
        {
            // A finished run is launched again between frames. The launch and the frames just after it
            // (the balls and their trails made) are counted apart from the steady ones.
            GameSceneState was = scene.GetState();
            long before = GC.GetAllocatedBytesForCurrentThread();
            SandboxFrames.Relaunch(scene);
            if (scene.GetState() != was)
            {
                relaunches++;
                settling = 3;
            }
            GameSceneState during = scene.GetState();
            host.Run(1);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (scene.GetState() != during)
            {
                // The run ended in this frame: it is judged, and a clear is saved.
                ends++;
                endBytes += bytes;
            }
            else if (settling > 0)
            {
                settling--;
                launchBytes += bytes;
            }
            else
            {
                allocated += bytes;
                steadyFrames++;
                if (bytes > 0) allocatingFrames++;
            }
            stats.Add(host.LastFrameSeconds);
            redrawn += host.LastRedrawn.Share;
            balls += SandboxFrames.Count(holder).Balls;
        }
        if (sampler != null) sampler.Recording = false;
        ViewRect view = host.View;
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv,
            $"Stage {level}-{stage} on the play screen at {view.Width}x{view.Height}, bloom {(host.BloomAvailable ? "on" : "UNAVAILABLE")}; " +
            $"{balls / (double)Math.Max(1, stats.Count):0.0} balls in flight a frame; {host.LastDrawCounts.World} world renderers; " +
            $"{100 * redrawn / Math.Max(1, stats.Count):0}% of the window put together again a frame; {relaunches} launches between the frames, " +
            $"allocating {launchBytes / 1024.0 / Math.Max(1, relaunches):0} KB each with the three frames after them; " +
            $"{ends} runs ended, allocating {endBytes / 1024.0 / Math.Max(1, ends):0} KB each in the frame they ended in."));
        Console.WriteLine(stats + string.Create(inv,
            $"   allocated {allocated / (double)Math.Max(1, steadyFrames):0} B/frame in the {steadyFrames} other frames, nothing at all in {steadyFrames - allocatingFrames} of them"));
        if (sampler != null) Console.WriteLine("Sampled allocations (one per ~100 KB) during the play frames:\n" + sampler.Report());
        return 0;
    }
}
