namespace DQ.MZ.Scenes.Audio;

/// <summary>One chord of a theme: how many beats it lasts, its bass note and the notes of the pad (MIDI numbers).</summary>
internal sealed record Chord(int Beats, int Bass, int[] Notes);
