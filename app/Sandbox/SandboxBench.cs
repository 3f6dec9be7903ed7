/*
 * Measures frame times on a loaded sandbox board. Run lets the board settle, places the stage's
 * answer plates, launches and runs 200 untimed frames in all, then times one frame after another.
 * Before each timed frame Relaunch restarts a finished run, and after it Count samples the live
 * balls and particles. The sorted times give the printed figures.
 */
using System.Globalization;
using DQ.MZ.Ball;
using DQ.MZ.DataModel;
using DQ.MZ.Game;
using Nexo;
using Nexo.Raylib;
using Nexo.Rendering;

namespace DQ.MZ.App.Sandbox;

/// <summary>
/// Times the sandbox's frames with the stage's answer on the board and every ball kept in flight
/// (a finished run is launched again at once), trails and bloom on. Prints the median and the
/// 95th percentile of the frame time, and how many balls and particles were live.
/// </summary>
internal static class SandboxBench
{
    public static int Run(DesktopHost host, SandboxController controller, int frames)
    {
        host.Run(40);
        GameScene scene = controller.Board.Scene;
        PlateHolder holder = controller.Board.Plates;
        foreach (AnswerPlateInfo answer in scene.StageInfo.AnserPlateInfos ?? []) holder.CreateHintPlate(answer);
        host.Run(40);
        Relaunch(scene);
        host.Run(120);

        var ms = new List<double>(frames);
        int minBalls = int.MaxValue, maxBalls = 0;
        long particles = 0;
        for (int i = 0; i < frames && !host.QuitRequested; i++)
        {
            Relaunch(scene);
            host.Run(1);
            ms.Add(host.LastFrameSeconds * 1000.0);
            (int balls, int live) = Count(holder);
            minBalls = Math.Min(minBalls, balls);
            maxBalls = Math.Max(maxBalls, balls);
            particles += live;
        }
        ms.Sort();
        // The median is the upper middle value and p95 uses the nearest rank: with 10 frames they
        // are ms[5] and, from ceil(9.5) - 1, ms[9].
        double median = ms[ms.Count / 2], p95 = ms[Math.Min(ms.Count - 1, (int)Math.Ceiling(ms.Count * 0.95) - 1)];
        ViewRect view = host.View;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Sandbox bench: {ms.Count} frames at {view.Width}x{view.Height}, bloom {(host.BloomAvailable ? "on" : "UNAVAILABLE")}; " +
            $"balls in flight {minBalls}..{maxBalls}, {particles / Math.Max(1, ms.Count)} trail particles a frame, {host.LastDrawCounts.World} world renderers drawn; " +
            $"frame time median {median:0.00} ms, p95 {p95:0.00} ms, max {ms[^1]:0.00} ms."));
        return 0;
    }

    private static void Relaunch(GameScene scene)
    {
        // The state is read again after the restore, so a run that is back to Normal at once is
        // also launched in the same call; a run still in flight is left alone.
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
                // Outside the state test above, so trails of balls that are no longer in flight
                // count too.
                if (ball.Particle is ParticleSystem p) particles += p.ParticleCount;
            }
        }
        return (balls, particles);
    }
}
