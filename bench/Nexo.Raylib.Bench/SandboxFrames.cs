/*
 * Times the board sandbox in a real window and prints the figures side by side. Run builds the
 * scene, lays the answer, warms up, then goes round a set of blocks (bloom, drawn whole, no bloom,
 * nothing active, bare raylib) before handing the same host to ProfilePhases and UiDamage. The
 * host, its bloom settings and the scene's root nodes are shared by every phase, so a phase that
 * switches something must leave it as the next one expects. Relaunch comes before each frame with
 * balls in play, to keep them flying. PlayFrames borrows Relaunch and Count for its own loop.
 */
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
/// 720 × 1280 window, uncapped, so the times are the work of a frame. Beside it in the same run, in
/// turns so all see the same machine load: the sandbox without bloom, a bare raylib frame (clear
/// and present only, the yardstick) and the empty frame (nothing active, no bloom: where the window
/// keeps its picture, nothing changes, so it is the present alone). Bytes allocated on the main thread are counted over the measured frames, drawing
/// included.
/// </summary>
internal static class SandboxFrames
{
    /// <summary>
    /// Resolved against the program's own folder, so the working directory does not matter.
    /// </summary>
    public static readonly string DefaultStage = Path.Combine(AppContext.BaseDirectory, "Stages", "bench_5x5.json");

    /// <summary>
    /// Returns 2 when the stage file is missing, before any window is opened, and 0 otherwise. The
    /// frame count is rounded up to whole blocks of 50, and the comparison phases get half a block
    /// each: asking for 120 gives three rounds, so 150 frames with bloom and 75 for each of the
    /// others.
    /// </summary>
    public static int Run(string stagePath, int frames, bool sampleAllocations = false)
    {
        using var sampler = sampleAllocations ? new AllocationSampler() : null;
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
        // A stage without an answer list lays no plates and the run goes on.
        foreach (AnswerPlateInfo answer in scene.StageInfo.AnserPlateInfos ?? []) holder.CreateHintPlate(answer);
        host.Run(40);
        Relaunch(scene);
        // At the fixed step of 1/60 s this is four seconds of game time with the balls launched,
        // all before anything is recorded.
        host.Run(240);
        // A copy taken after the plates are laid; SetActive switches just these nodes, so a root
        // added later would stay active in the empty frames.
        List<Node> roots = host.World.ActiveScene.Roots.ToList();
        BloomSettings bloom = host.World.Drawing.Bloom;
        // The loop turns bloom off in every round, so the sandbox's own setting is kept here to go
        // back to.
        bool bloomWas = bloom.Enabled;

        var all = new FrameStats("sandbox, bloom on, balls in flight");
        var logic = new FrameStats("  of which game logic (no drawing)");
        var noBloom = new FrameStats("sandbox, bloom off");
        var whole = new FrameStats("sandbox, bloom on, drawn whole (kept pictures off, through the shown picture)");
        // Where the window keeps its picture, a frame in which nothing changed draws nothing at all.
        var empty = new FrameStats("empty frame (nothing changes)");
        var bare = new FrameStats("bare raylib frame (clear, present)");
        long sandboxBytes = 0, emptyBytes = 0;
        int minBalls = int.MaxValue, maxBalls = 0;
        long particles = 0, stillItems = 0, boxes = 0;
        double redrawn = 0;
        const int block = 50;
        for (int done = 0; done < frames && !host.QuitRequested; done += block)
        {
            bloom.Enabled = bloomWas;
            if (sampler != null) sampler.Recording = true;
            // The byte count spans the whole block, bookkeeping included, so whatever runs inside
            // this loop must not allocate. FrameStats has room for 16,384 frames before its list
            // grows.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < block && !host.QuitRequested; i++)
            {
                Relaunch(scene);
                host.Run(1);
                all.Add(host.LastFrameSeconds);
                logic.Add(host.LastFrameSeconds - host.LastDrawSeconds);
                (int balls, int live) = Count(holder);
                minBalls = Math.Min(minBalls, balls);
                maxBalls = Math.Max(maxBalls, balls);
                particles += live;
                stillItems += host.LastStillItems;
                redrawn += host.LastRedrawn.Share;
                boxes += host.LastRedrawn.Boxes;
            }
            sandboxBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            if (sampler != null) sampler.Recording = false;

            // The same frames without the kept still picture: every renderer drawn every frame.
            host.KeepStillPicture = false;
            for (int i = 0; i < block / 2 && !host.QuitRequested; i++)
            {
                Relaunch(scene);
                host.Run(1);
                whole.Add(host.LastFrameSeconds);
            }
            // Put back before the bloom-off frames, so that they differ from the first phase in
            // bloom alone.
            host.KeepStillPicture = true;

            // Stays off through the empty and bare frames too; the top of the next round, or the
            // line after the loop, restores it.
            bloom.Enabled = false;
            for (int i = 0; i < block / 2 && !host.QuitRequested; i++)
            {
                Relaunch(scene);
                host.Run(1);
                noBloom.Add(host.LastFrameSeconds);
            }

            SetActive(roots, false);
            // Switching the nodes off changes the picture, so these two frames go unrecorded; the
            // ones after them have nothing left to change.
            host.Run(2);
            before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < block / 2 && !host.QuitRequested; i++)
            {
                host.Run(1);
                empty.Add(host.LastFrameSeconds);
            }
            emptyBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            for (int i = 0; i < block / 2; i++) bare.Add(BareFrame());
            // The bare frames cleared the window without the host taking part, so it has to be
            // told before it draws again and relies on what it last put there.
            host.WindowDrawnElsewhere();
            SetActive(roots, true);
            host.Run(2);
        }
        bloom.Enabled = bloomWas;
        // A quarter of the requested frames, but at least 50: 600 gives 150, 100 gives 50. Run
        // after the rounds, so the waits of profiling do not touch the times above.
        FrameStats[] phases = ProfilePhases(host, scene, Math.Max(50, frames / 4));
        (FrameStats uiDamage, double damagedShare, int wholeFrames, int uiGraphics) = UiDamage(host, scene, Math.Max(50, frames / 4));
        if (sampler != null)
        {
            Console.WriteLine("Sampled allocations (one per ~100 KB) during the sandbox frames with bloom:\n" + sampler.Report());
        }
        ViewRect view = host.View;
        var inv = CultureInfo.InvariantCulture;
        // Each divisor is at least 1, so a run that quits early still prints. Particles and still
        // items use whole-number division (1,234 particles over 50 frames print as 24), while
        // boxes are cast to keep a decimal.
        Console.WriteLine(string.Create(inv,
            $"Sandbox {Path.GetFileName(stagePath)}: {all.Count} frames at {view.Width}x{view.Height}, bloom {(host.BloomAvailable ? "on" : "UNAVAILABLE")}; " +
            $"balls in flight {minBalls}..{maxBalls}, {particles / Math.Max(1, all.Count)} trail particles a frame, {host.LastDrawCounts.World} world renderers drawn, " +
            $"{stillItems / Math.Max(1, all.Count)} of them a frame from the kept still picture; {100 * redrawn / Math.Max(1, all.Count):0}% of the window put together again a frame, in {boxes / (double)Math.Max(1, all.Count):0.0} boxes; ") +
            (host.WindowKeepsPicture ? "the window keeps its picture, so only those boxes are sent to it." : "the window does not keep its picture, so it is sent whole."));
        Console.WriteLine(all + string.Create(inv, $"   allocated {sandboxBytes / (double)Math.Max(1, all.Count):0} B/frame"));
        Console.WriteLine(logic);
        Console.WriteLine(whole);
        Console.WriteLine(noBloom);
        Console.WriteLine(empty + string.Create(inv, $"   allocated {emptyBytes / (double)Math.Max(1, empty.Count):0} B/frame"));
        Console.WriteLine(bare);
        // These compare percentiles of separate phases, not pairs of frames, so a difference can
        // come out negative. The 100th percentile is the last sorted entry, the longest frame.
        Console.WriteLine(string.Create(inv,
            $"sandbox / bare raylib: p50 {all.Median / Math.Max(1e-6, bare.Median):0.00}x, p95 {all.P95 / Math.Max(1e-6, bare.P95):0.00}x; " +
            $"sandbox / empty: p50 {all.Median / Math.Max(1e-6, empty.Median):0.00}x, p95 {all.P95 / Math.Max(1e-6, empty.P95):0.00}x; " +
            $"bloom chain (bloom on - off): p50 {all.Median - noBloom.Median:0.00} ms, p95 {all.P95 - noBloom.P95:0.00} ms; max frame {all.Percentile(100):0.00} ms"));
        Console.WriteLine("Passes of the sandbox frame with bloom, each waited for on the GPU (" + phases[0].Count + " frames; the waits themselves make the sum larger than a frame):");
        for (int i = 0; i < phases.Length; i++) Console.WriteLine("  " + phases[i]);
        Console.WriteLine(uiDamage + string.Create(inv, $"   {uiGraphics} graphics; UI damage {damagedShare * 100.0:0.0}% of the window a frame, whole in {wholeFrames} of {uiDamage.Count} frames"));
        return 0;
    }

    /// <summary>
    /// What finding the UI's damage costs: a drawer of its own over the sandbox's canvases, with
    /// caches of its own, prepared and compared after every frame (nothing drawn by it).
    /// </summary>
    private static (FrameStats Stats, double Share, int Whole, int Graphics) UiDamage(DesktopHost host, GameScene scene, int frames)
    {
        var stats = new FrameStats("UI prepare + damage (CPU)");
        var store = new Drawing.GpuTextureStore();
        using var textures = new Drawing.GpuTextureCache(store);
        using var fonts = new Text.FontLibrary(Path.Combine(AppContext.BaseDirectory, "content", "Fonts"));
        using var engine = new Text.TextLayoutEngine(fonts);
        using var text = new Text.TextTextureCache(engine, store);
        var drawer = new Drawing.UiDrawer(textures, text, new Drawing.BuiltinText());
        var region = new Drawing.DamageRegion();
        ViewRect view = host.View;
        var bounds = new Drawing.PixelBox(0, 0, view.Right, view.Bottom);
        double share = 0;
        int whole = 0;
        // The first frames fill the caches.
        for (int i = 0; i < 3; i++) drawer.Prepare(view);
        for (int f = 0; f < frames && !host.QuitRequested; f++)
        {
            Relaunch(scene);
            host.Run(1);
            // The clock starts after the host's frame and stops before the area is summed, so only
            // preparing and comparing are timed. The region is reset each time, or it would carry
            // over the damage of earlier frames.
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            drawer.Prepare(view);
            region.Reset(bounds);
            drawer.AddDamage(region);
            stats.Add(System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds);
            share += region.CoveredArea() / (double)Math.Max(1, bounds.Area);
            if (region.IsWhole) whole++;
            // Both caches are told once per frame that it is over, outside the timed stretch.
            text.EndFrame();
            textures.EndFrame();
        }
        return (stats, share / Math.Max(1, stats.Count), whole, drawer.PreparedCount);
    }

    /// <summary>Per-pass times: every pass is drawn and waited for before the next one starts.</summary>
    private static FrameStats[] ProfilePhases(DesktopHost host, GameScene scene, int frames)
    {
        int n = (int)Drawing.DrawPhase.Count;
        // Two entries per pass: the pass at 2i and its submitting part at 2i + 1, so pass 3 sits
        // at 6 and 7. Run prints them in this order.
        var stats = new FrameStats[2 * n];
        for (int i = 0; i < n; i++)
        {
            stats[2 * i] = new FrameStats(((Drawing.DrawPhase)i).ToString());
            stats[2 * i + 1] = new FrameStats("  of which submitting");
        }
        host.ProfileDrawPhases = true;
        try
        {
            for (int f = 0; f < frames && !host.QuitRequested; f++)
            {
                Relaunch(scene);
                host.Run(1);
                ReadOnlySpan<double> ms = host.LastDrawPhases, submit = host.LastDrawPhasesSubmit;
                for (int i = 0; i < n; i++)
                {
                    // The host gives milliseconds and Add takes seconds: 2.5 becomes 0.0025 and is
                    // stored as 2.5 again.
                    stats[2 * i].Add(ms[i] / 1000.0);
                    stats[2 * i + 1].Add(submit[i] / 1000.0);
                }
            }
        }
        finally
        {
            // Switched off even if a frame throws, since the waits would otherwise slow every
            // later frame of this host.
            host.ProfileDrawPhases = false;
        }
        return stats;
    }

    /// <summary>The least a raylib frame does in this window: clear and present, timed like the host's frames.</summary>
    private static double BareFrame()
    {
        // Needs the host's window to be open. EndDrawing presents, and the host was opened with no
        // target frame rate, so no frame-rate wait is meant to be in this time.
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(8, 12, 28, 255));
        Raylib_cs.Raylib.EndDrawing();
        return System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    private static void SetActive(List<Node> roots, bool active)
    {
        foreach (Node n in roots) n.Active = active;
    }

    /// <summary>
    /// Two separate checks, not an else: when RestoreGame brings the state straight back to Normal,
    /// the launch follows in the same call; if not, a later call makes it. In other states it does
    /// nothing, so it can be called before every frame.
    /// </summary>
    internal static void Relaunch(GameScene scene)
    {
        if (scene.GetState() == GameSceneState.DoneAction) scene.RestoreGame();
        if (scene.GetState() == GameSceneState.Normal) scene.OnClickLaunch();
    }

    internal static (int Balls, int Particles) Count(PlateHolder holder)
    {
        int balls = 0, particles = 0;
        // Counted inside the measured frames: it must not allocate itself.
        foreach (Plate plate in holder.Plates)
        {
            if (!plate.Exists()) continue;
            foreach (PlateUnit unit in plate.Units)
            {
                if (unit is not LauncherUnit launcher) continue;
                LightBall? ball = launcher.LightBall;
                if (ball == null) continue;
                // A ball counts only while launched and active, but its trail particles are added
                // whatever its state. One ball flying with 30 particles and one stopped with 12
                // left give (1, 42).
                if (ball.State == LightBall.LightBallState.LAUNCH && ball.Node.ActiveInHierarchy) balls++;
                if (ball.Particle is ParticleSystem p) particles += p.ParticleCount;
            }
        }
        return (balls, particles);
    }
}
