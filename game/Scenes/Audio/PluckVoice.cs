namespace DQ.MZ.Scenes.Audio;

/// <summary>
/// A bell-soft pluck made by frequency modulation: bright at the strike (<paramref name="Brightness"/>,
/// fading with <paramref name="BrightDecay"/>), then a near-sine ringing out over <paramref name="Decay"/>.
/// </summary>
internal sealed record PluckVoice(float Level, float Decay, float Brightness, float BrightDecay, float Ratio);
