namespace DQ.MZ.Tests.Audio;

/// <summary>How a looping clip's end meets its start, per channel.</summary>
public static class ClipSeam
{
    /// <summary>Furthest the first sample may lie from the straight continuation of the last two.</summary>
    public const float ValueTolerance = 0.01f;

    /// <summary>Largest change of slope across the seam.</summary>
    public const float SlopeTolerance = 0.015f;

    /// <summary>The worst value and slope mismatch over the channels, of the clip as it loops.</summary>
    public static (float Value, float Slope) Mismatch(ReadOnlySpan<float> samples, int channels)
    {
        int frames = samples.Length / channels;
        float value = 0f, slope = 0f;
        for (int ch = 0; ch < channels; ch++)
        {
            float first = samples[ch];
            float second = samples[channels + ch];
            float last = samples[(frames - 1) * channels + ch];
            float beforeLast = samples[(frames - 2) * channels + ch];
            float endSlope = last - beforeLast;
            value = MathF.Max(value, MathF.Abs(first - (last + endSlope)));
            slope = MathF.Max(slope, MathF.Abs((second - first) - endSlope));
        }
        return (value, slope);
    }

    public static bool Joins(ReadOnlySpan<float> samples, int channels)
    {
        (float value, float slope) = Mismatch(samples, channels);
        return value <= ValueTolerance && slope <= SlopeTolerance;
    }
}
