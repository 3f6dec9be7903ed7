namespace DQ.MZ.Scenes.Audio;

/// <summary>
/// A glass chime: a few inharmonic partials (those of a struck bar), each dying faster than the
/// one below it, so the strike glitters and the tail is a pure tone.
/// </summary>
internal sealed record BellVoice(float Level, float Decay, float Shimmer)
{
    public static readonly float[] Ratios = [1f, 2.756f, 5.404f, 8.933f];
    public static readonly float[] Amplitudes = [1f, 0.38f, 0.16f, 0.06f];
    public static readonly float[] DecayShares = [1f, 0.45f, 0.25f, 0.14f];
}
