namespace DQ.MZ.Scenes.Audio;

/// <summary>
/// A two-pole filter in the trapezoidal form: stable while its cutoff moves, which the pads and
/// sweeps rely on. Gives low-, band- and high-pass from one step.
/// </summary>
internal struct StateVariableFilter
{
    private float _ic1;
    private float _ic2;
    private float _a1;
    private float _a2;
    private float _a3;
    private float _k;

    public StateVariableFilter(float cutoffHz, float resonance)
    {
        _ic1 = _ic2 = 0f;
        _a1 = _a2 = _a3 = _k = 0f;
        SetCutoff(cutoffHz, resonance);
    }

    /// <summary>Resonance is the filter's Q: 0.707 is flat, higher rings at the cutoff.</summary>
    public void SetCutoff(float cutoffHz, float resonance)
    {
        float fc = Math.Clamp(cutoffHz, 10f, SynthMath.SampleRate * 0.45f);
        float g = MathF.Tan(MathF.PI * fc / SynthMath.SampleRate);
        _k = 1f / MathF.Max(resonance, 0.1f);
        _a1 = 1f / (1f + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    public void Step(float input, out float low, out float band)
    {
        float v3 = input - _ic2;
        float v1 = _a1 * _ic1 + _a2 * v3;
        float v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2f * v1 - _ic1;
        _ic2 = 2f * v2 - _ic2;
        low = v2;
        band = v1;
    }

    public float LowPass(float input)
    {
        Step(input, out float low, out _);
        return low;
    }

    public float BandPass(float input)
    {
        Step(input, out _, out float band);
        return band;
    }

    public float HighPass(float input)
    {
        Step(input, out float low, out float band);
        return input - _k * band - low;
    }
}
