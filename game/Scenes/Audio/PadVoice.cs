namespace DQ.MZ.Scenes.Audio;

/// <summary>
/// A soft pad: two detuned saws per note through a low-pass whose cutoff breathes with a slow
/// wave (<paramref name="LfoCycles"/> whole cycles per clip, so a loop meets itself).
/// </summary>
internal sealed record PadVoice(
    float Level,
    float Attack,
    float Release,
    float Cutoff,
    float CutoffSwing,
    int LfoCycles,
    float Resonance,
    float DetuneCents);
