using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Nexo.Raylib.Drawing;

/// <summary>
/// Times the passes of a frame for the frame benchmark: at each mark the pending batch is drawn
/// and the GPU is waited for, so a pass's time is its whole cost and not just its submission.
/// The waits slow the frame, so this is off unless asked for.
/// </summary>
internal sealed class DrawPhaseClock
{
    private readonly double[] _ms = new double[(int)DrawPhase.Count];
    private readonly double[] _cpu = new double[(int)DrawPhase.Count];
    private long _last;

    public bool Enabled { get; set; }

    /// <summary>Milliseconds of each phase in the last frame timed.</summary>
    public ReadOnlySpan<double> Last => _ms;

    /// <summary>Of <see cref="Last"/>, the milliseconds until the pass was handed to the driver (the rest is the wait for the GPU).</summary>
    public ReadOnlySpan<double> LastSubmit => _cpu;

    public void Start()
    {
        if (!Enabled) return;
        Array.Clear(_ms);
        Array.Clear(_cpu);
        Rlgl.DrawRenderBatchActive();
        GlFinish();
        _last = Stopwatch.GetTimestamp();
    }

    /// <summary>Closes <paramref name="phase"/>: what was drawn since the last mark is counted to it.</summary>
    public void Mark(DrawPhase phase)
    {
        if (!Enabled) return;
        Rlgl.DrawRenderBatchActive();
        _cpu[(int)phase] += Stopwatch.GetElapsedTime(_last).TotalMilliseconds;
        GlFinish();
        long now = Stopwatch.GetTimestamp();
        _ms[(int)phase] += Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds;
        _last = now;
    }

    [DllImport("libGL.so.1", EntryPoint = "glFinish")]
    private static extern void GlFinish();
}
