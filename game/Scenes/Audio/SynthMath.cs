namespace DQ.MZ.Scenes.Audio;

/// <summary>Small helpers of the clip synthesiser: pitch, panning, a repeatable noise and a band-limited saw.</summary>
internal static class SynthMath
{
    public const int SampleRate = 44100;

    public const float TwoPi = MathF.PI * 2f;

    public static float MidiToHz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    public static float DbToGain(float decibels) => MathF.Pow(10f, decibels / 20f);

    public static int Frames(float seconds) => (int)MathF.Round(seconds * SampleRate);

    /// <summary>Per-sample factor of an exponential decay with time constant <paramref name="seconds"/>.</summary>
    public static float DecayPerSample(float seconds) => MathF.Exp(-1f / (seconds * SampleRate));

    /// <summary>Equal-power gains for a position from -1 (left) to 1 (right).</summary>
    public static void Pan(float pan, out float left, out float right)
    {
        float angle = (Math.Clamp(pan, -1f, 1f) + 1f) * MathF.PI / 4f;
        left = MathF.Cos(angle);
        right = MathF.Sin(angle);
    }

    /// <summary>
    /// White noise in -1..1 from a hash of the sample index: the same value every run, so the
    /// clips come out identical each time without any random generator.
    /// </summary>
    public static float Noise(int index, uint seed)
    {
        uint h = unchecked((uint)index * 0x9E3779B1u ^ seed * 0x85EBCA77u);
        h ^= h >> 15;
        h = unchecked(h * 0x2C1B3C6Du);
        h ^= h >> 12;
        h = unchecked(h * 0x297A2D39u);
        h ^= h >> 15;
        return (h >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>A saw in -1..1 at <paramref name="phase"/> (0..1) with its jump smoothed, so high notes do not alias.</summary>
    public static float Saw(float phase, float increment)
    {
        float v = 2f * phase - 1f;
        if (phase < increment)
        {
            float x = phase / increment;
            v -= x + x - x * x - 1f;
        }
        else if (phase > 1f - increment)
        {
            float x = (phase - 1f) / increment;
            v -= x * x + x + x + 1f;
        }
        return v;
    }

    /// <summary>0 → 1 with zero slope at both ends.</summary>
    public static float SmoothStep(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }
}
