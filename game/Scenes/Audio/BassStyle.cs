namespace DQ.MZ.Scenes.Audio;

/// <summary>How a theme's bass moves under its chords.</summary>
internal enum BassStyle
{
    /// <summary>One long note per chord.</summary>
    Held,

    /// <summary>Soft notes on every beat.</summary>
    Beats,

    /// <summary>Eighth notes, every other one an octave up.</summary>
    Octaves,
}
