using System.Diagnostics;
using System.Globalization;
using DQ.MZ.App.Showcase;
using Nexo;
using Nexo.Raylib;
using Nexo.Rendering;

namespace Nexo.Raylib.Bench;

/// <summary>
/// Frame times of the showcase in a real 720 × 1280 window with bloom on and 1,000 live
/// particles, beside the same run's empty frame (the showcase switched off: where the window keeps
/// its picture nothing changes, so nothing but the present). The loop runs uncapped with a fixed game step, so
/// the times are the work of a frame, waits excluded.
/// Needs a display: uses DISPLAY, or starts its own Xvfb when there is none.
/// With --sandbox, the board sandbox instead (see <see cref="SandboxFrames"/>); with --title, the
/// whole game on its title with the demonstration running (see <see cref="TitleFrames"/>); with
/// --play LEVEL STAGE, the whole game's play screen on that stage (see <see cref="PlayFrames"/>).
/// Usage: Nexo.Raylib.Bench [--frames N] [--sandbox [STAGE] | --title | --play LEVEL STAGE] [--alloc-types]
/// </summary>
internal static class Program
{
    private const int LiveParticles = 1000;

    private static int Main(string[] args)
    {
        int frames = 600;
        string? sandboxStage = null;
        bool sampleAllocations = false;
        bool titleFrames = false;
        (int Level, int Stage)? play = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0)
            {
                frames = n;
                i++;
            }
            else if (args[i] == "--title")
            {
                titleFrames = true;
            }
            else if (args[i] == "--play" && i + 2 < args.Length &&
                     int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int level) &&
                     int.TryParse(args[i + 2], NumberStyles.None, CultureInfo.InvariantCulture, out int stage))
            {
                play = (level, stage);
                i += 2;
            }
            else if (args[i] == "--alloc-types")
            {
                sampleAllocations = true;
            }
            else if (args[i] == "--sandbox")
            {
                sandboxStage = i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : SandboxFrames.DefaultStage;
            }
        }

        Process? xvfb = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? StartXvfb() : null;
        try
        {
            if (titleFrames) return TitleFrames.Run(frames);
            if (play is { } p) return PlayFrames.Run(frames, p.Level, p.Stage, sampleAllocations);
            return sandboxStage != null ? SandboxFrames.Run(sandboxStage, frames, sampleAllocations) : Run(frames);
        }
        catch (Exception ex) when (ex is InvalidOperationException or MethodAccessException or IOException)
        {
            // Caught so the Xvfb started above is stopped on the way out.
            Console.Error.WriteLine("The benchmark could not run: " + ex.Message);
            return 1;
        }
        finally
        {
            if (xvfb != null && !xvfb.HasExited) xvfb.Kill();
            xvfb?.Dispose();
        }
    }

    private static int Run(int frames)
    {
        Log.ConsoleLevel = LogLevel.Warning;
        using DesktopHost host = DesktopHost.Open(new DesktopHostOptions { TargetFps = 0, FixedDelta = 1f / 60f, Audio = false });
        host.Run(60);

        (ShowcaseController _, ShowcaseWorld parts) = ShowcaseScene.Build(host.World);
        List<Node> roots = host.World.ActiveScene.Roots.ToList();
        ParticleSystem motes = parts.Motes;
        motes.MaxParticles = LiveParticles;
        motes.EmissionRate = 400f;
        int warm = 0;
        while (motes.ParticleCount < LiveParticles && warm++ < 5000) host.Run(1);
        host.Run(120);
        ViewRect view = host.View;
        Console.WriteLine("Window view " + view.Width + "x" + view.Height + ", bloom " + (host.BloomAvailable ? "available" : "UNAVAILABLE") +
                          "; showcase warmed up in " + warm + " frames.");

        // Empty and showcase frames take turns in blocks, so both see the same machine load.
        var empty = new FrameStats("empty frame");
        var showcase = new FrameStats("showcase, bloom on, " + LiveParticles + " particles");
        var noBloom = new FrameStats("showcase, bloom off");
        const int block = 50;
        int live = 0;
        for (int done = 0; done < frames; done += block)
        {
            SetActive(roots, false);
            host.World.Drawing.Bloom.Enabled = true;
            host.Run(2);
            Measure(host, empty, block);

            SetActive(roots, true);
            host.Run(2);
            Measure(host, showcase, block);
            live = Math.Min(live == 0 ? int.MaxValue : live, parts.Motes.ParticleCount + parts.Trail.ParticleCount + parts.Sparks.ParticleCount);

            host.World.Drawing.Bloom.Enabled = false;
            host.Run(2);
            Measure(host, noBloom, block / 2);
        }
        (int worldCount, int uiCount) = host.LastDrawCounts;

        Console.WriteLine();
        Console.WriteLine(empty);
        Console.WriteLine(showcase);
        Console.WriteLine(noBloom);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"showcase p95 / empty p95 = {showcase.P95 / Math.Max(1e-6, empty.P95):0.00}, medians {showcase.Median / Math.Max(1e-6, empty.Median):0.00}; at least {live} live particles while measured; {worldCount} world renderers and {uiCount} UI graphics a frame."));
        return 0;
    }

    private static void SetActive(List<Node> roots, bool active)
    {
        foreach (Node n in roots) n.Active = active;
    }

    private static void Measure(DesktopHost host, FrameStats stats, int frames)
    {
        for (int i = 0; i < frames && !host.QuitRequested; i++)
        {
            host.Run(1);
            stats.Add(host.LastFrameSeconds);
        }
    }

    private static Process? StartXvfb()
    {
        var info = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { "-displayfd", "1", "-screen", "0", "1280x1440x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
        Process p = Process.Start(info) ?? throw new InvalidOperationException("Xvfb could not be started; set DISPLAY instead.");
        string? number = p.StandardOutput.ReadLine();
        // The window library reads the process environment itself, not .NET's copy of it.
        SetEnv("DISPLAY", ":" + number, 1);
        Environment.SetEnvironmentVariable("DISPLAY", ":" + number);
        return p;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);
}
