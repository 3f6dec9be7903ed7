using System.Diagnostics;

namespace E2E;

/// <summary>
/// An Xvfb screen of its own on a free display number (Xvfb picks it and tells us), stopped when
/// disposed. Xvfb keeps its framebuffer in a file (-fbdir), which is how the tests see the screen
/// without any screenshot tool.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process _xvfb;
    private readonly string _fbDir;

    private VirtualDisplay(Process xvfb, int number, string fbDir)
    {
        _xvfb = xvfb;
        Number = number;
        _fbDir = fbDir;
    }

    public int Number { get; }

    /// <summary>The live framebuffer of screen 0, an XWD image.</summary>
    public string FramebufferFile => Path.Combine(_fbDir, "Xvfb_screen0");

    public string Name => ":" + Number;

    public static VirtualDisplay Start(int width = 1280, int height = 1440)
    {
        string fbDir = Directory.CreateTempSubdirectory("lumaze-xvfb").FullName;
        var info = new ProcessStartInfo(Tools.Find("Xvfb")!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // -displayfd: Xvfb takes the first free number and writes it to our pipe once it listens.
        foreach (string a in new[] { "-displayfd", "1", "-screen", "0", width + "x" + height + "x24", "-fbdir", fbDir, "-nolisten", "tcp", "-noreset" }) info.ArgumentList.Add(a);
        Process p = Process.Start(info) ?? throw new InvalidOperationException("Xvfb did not start.");
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        Task<string?> line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(15)) || !int.TryParse(line.Result, out int number))
        {
            TryKill(p);
            throw new InvalidOperationException("Xvfb did not report its display number.");
        }
        return new VirtualDisplay(p, number, fbDir);
    }

    /// <summary>What the screen shows now, cut to a rectangle.</summary>
    public Shot Capture(int x, int y, int width, int height) => Xwd.Read(File.ReadAllBytes(FramebufferFile), x, y, width, height);

    public void Dispose()
    {
        TryKill(_xvfb);
        _xvfb.Dispose();
        try
        {
            Directory.Delete(_fbDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static void TryKill(Process p)
    {
        try
        {
            if (!p.HasExited)
            {
                p.Kill();
                p.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
    }
}
