using System.Globalization;
using DQ.MZ.App.Sandbox;
using DQ.MZ.Ball;
using DQ.MZ.DataModel;
using DQ.MZ.Game;
using Nexo.Rendering;

namespace Nexo.Raylib.Bench;

/// <summary>
/// Frame times of the board sandbox: a 5 × 5-plate stage with its answer on the board and every
/// ball kept in flight (a finished run is launched again at once), trails and bloom on, in a
/// 720 × 1280 window, uncapped, so the times are the work of a frame.
/// </summary>
internal static class SandboxFrames
{
    public static readonly string DefaultStage = Path.Combine(AppContext.BaseDirectory, "Stages", "bench_5x5.json");

    public static int Run(string stagePath, int frames)
    {
        if (!File.Exists(stagePath))
        {
            Console.Error.WriteLine("No stage file at " + stagePath + ".");
            return 2;
        }
        Log.ConsoleLevel = LogLevel.Warning;
        using DesktopHost host = DesktopHost.Open(new DesktopHostOptions { TargetFps = 0, FixedDelta = 1f / 60f, Audio = false });
        SandboxController controller = SandboxScene.Build(host.World, new SandboxOptions(stagePath));
        host.Run(40);
        GameScene scene = controller.Board.Scene;
        PlateHolder holder = controller.Board.Plates;
        foreach (AnswerPlateInfo answer in scene.StageInfo.AnserPlateInfos ?? []) holder.CreateHintPlate(answer);
        host.Run(40);
        Relaunch(scene);
        host.Run(120);

        var all = new FrameStats("sandbox, bloom on, balls in flight");
        var logic = new FrameStats("  of which game logic (no drawing)");
        int minBalls = int.MaxValue, maxBalls = 0;
        long particles = 0;
        for (int i = 0; i < frames && !host.QuitRequested; i++)
        {
            Relaunch(scene);
            host.Run(1);
            all.Add(host.LastFrameSeconds);
            logic.Add(host.LastFrameSeconds - host.LastDrawSeconds);
            (int balls, int live) = Count(holder);
            minBalls = Math.Min(minBalls, balls);
            maxBalls = Math.Max(maxBalls, balls);
            particles += live;
        }
        ViewRect view = host.View;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Sandbox {Path.GetFileName(stagePath)}: {all.Count} frames at {view.Width}x{view.Height}, bloom {(host.BloomAvailable ? "on" : "UNAVAILABLE")}; " +
            $"balls in flight {minBalls}..{maxBalls}, {particles / Math.Max(1, all.Count)} trail particles a frame, {host.LastDrawCounts.World} world renderers drawn."));
        Console.WriteLine(all);
        Console.WriteLine(logic);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  max frame {all.Percentile(100):0.00} ms"));
        return 0;
    }

    private static void Relaunch(GameScene scene)
    {
        if (scene.GetState() == GameSceneState.DoneAction) scene.RestoreGame();
        if (scene.GetState() == GameSceneState.Normal) scene.OnClickLaunch();
    }

    private static (int Balls, int Particles) Count(PlateHolder holder)
    {
        int balls = 0, particles = 0;
        foreach (Plate plate in holder.Plates)
        {
            if (!plate.Exists()) continue;
            foreach (LauncherUnit launcher in plate.Units.OfType<LauncherUnit>())
            {
                LightBall? ball = launcher.LightBall;
                if (ball == null) continue;
                if (ball.State == LightBall.LightBallState.LAUNCH && ball.Node.ActiveInHierarchy) balls++;
                if (ball.Particle is ParticleSystem p) particles += p.ParticleCount;
            }
        }
        return (balls, particles);
    }
}
