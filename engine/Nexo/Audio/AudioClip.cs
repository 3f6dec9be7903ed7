namespace Nexo.Audio;

/// <summary>
/// A sound in memory: PCM float samples in -1..1, interleaved by channel. A shared asset: sources
/// and node copies point at the same clip. The clip keeps the array it is given; do not change
/// it afterwards.
/// </summary>
public sealed class AudioClip
{
    public const int MaxChannels = 8;
    public const int MaxSampleRate = 384_000;

    private readonly float[] _samples;

    public AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is < 1 or > MaxChannels)
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has 1.." + MaxChannels + " channels.");
        if (sampleRate is < 1 or > MaxSampleRate)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A sample rate lies in 1.." + MaxSampleRate + " Hz.");
        if (samples.Length % channels != 0)
            throw new ArgumentException("Clip '" + name + "': " + samples.Length + " samples do not split into " + channels + " channels.", nameof(samples));
        Name = name ?? "";
        _samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    /// <summary>All samples, channel by channel within each frame.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>Samples per channel.</summary>
    public int FrameCount => _samples.Length / Channels;

    /// <summary>Seconds the clip lasts at pitch 1.</summary>
    public float Length => (float)FrameCount / SampleRate;

    public override string ToString() => "AudioClip '" + Name + "'";
}
