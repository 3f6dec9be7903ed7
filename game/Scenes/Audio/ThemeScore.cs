namespace DQ.MZ.Scenes.Audio;

/// <summary>
/// Everything a looping theme is made of. The tempo is chosen so a beat is a whole number of
/// samples at 44.1 kHz (2 646 000 divisible by <see cref="Bpm"/>); the loop is then exactly
/// as long as its chords.
/// </summary>
internal sealed record ThemeScore
{
    public required string Name { get; init; }
    public required int Bpm { get; init; }
    public required Chord[] Chords { get; init; }

    public required PadVoice Pad { get; init; }

    /// <summary>Arpeggio steps per beat (2 eighths, 4 sixteenths).</summary>
    public required int ArpRate { get; init; }

    /// <summary>Indices into the chord's notes an octave up (one past the last is the root two octaves up); -1 rests.</summary>
    public required int[] ArpPattern { get; init; }

    public required PluckVoice Arp { get; init; }

    public required BassStyle BassStyle { get; init; }
    public required float BassLevel { get; init; }

    /// <summary>Shaker ticks per beat; 0 for none.</summary>
    public int TickRate { get; init; }
    public float TickLevel { get; init; }

    public float ThumpLevel { get; init; }

    public MelodyNote[] Melody { get; init; } = [];
    public BellVoice? Bells { get; init; }

    /// <summary>Echo time in beats (0.75 is a dotted eighth).</summary>
    public float DelayBeats { get; init; } = 0.75f;
    public float DelayFeedback { get; init; } = 0.4f;
    public float DelayLevel { get; init; } = 0.55f;

    public float ReverbRoom { get; init; } = 0.86f;
    public float ReverbDamping { get; init; } = 0.35f;
    public float ReverbLevel { get; init; } = 0.9f;

    public float PeakDb { get; init; } = -3f;

    public int SamplesPerBeat => 2_646_000 / Bpm;

    public int Beats => Chords.Sum(c => c.Beats);

    public int Frames => Beats * SamplesPerBeat;
}
