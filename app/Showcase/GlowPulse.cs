/*
 * Each tick sets the material's emission strength from a sine of the clock, so no phase is stored
 * between ticks.
 */
using Nexo;
using Nexo.Rendering;

namespace DQ.MZ.App.Showcase;

/// <summary>Breathes a material's glow between two strengths.</summary>
internal sealed class GlowPulse : VantaBehavior
{
    public Material? Material { get; set; }

    public float Low { get; set; } = 0.8f;

    public float High { get; set; } = 1.6f;

    /// <summary>Seconds of one breath.</summary>
    public float Period { get; set; } = 2.4f;

    public float Offset { get; set; }

    protected override void OnTick()
    {
        if (Material == null) return;
        // The sine is mapped to 0..1. Offset counts in whole breaths, so 0.5 runs opposite to 0.
        // With the defaults, time 0.6 gives a quarter turn, t = 1 and a strength of 1.6.
        float t = 0.5f + 0.5f * MathF.Sin((Clock.Time / Period + Offset) * MathF.Tau);
        Material.EmissionStrength = Low + (High - Low) * t;
    }
}
