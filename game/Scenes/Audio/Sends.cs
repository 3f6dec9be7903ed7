namespace DQ.MZ.Scenes.Audio;

/// <summary>How much of an instrument goes to the dry mix, the echo and the reverb.</summary>
internal readonly record struct Sends(float Dry, float Delay, float Reverb);
