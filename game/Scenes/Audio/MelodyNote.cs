namespace DQ.MZ.Scenes.Audio;

/// <summary>A chime of a theme's melody: the beat it falls on (from the start of the loop), its MIDI note and strength.</summary>
internal readonly record struct MelodyNote(float Beat, int Midi, float Velocity = 1f);
