using DQ.MZ.Common;

namespace DQ.MZ.Scenes.Audio;

/// <summary>
/// The game's four themes. All share one sound, soft saw pads under a chiming arpeggio with a
/// bouncing echo, and differ in key, pace and drive: the menus float in D major, the two puzzle
/// pieces keep a calm pulse for thinking, the piece of every tenth stage leans forward in B minor.
/// </summary>
/// <remarks>
/// The keys are chosen around the effects: the ones heard during play use only D, E and A, which
/// every piece holds, and the clear performance (heard over the tenth stage's piece) adds F# and
/// B, which B minor holds too. So no effect ever clashes with the music under it.
/// </remarks>
internal static class ThemeScores
{
    /// <summary>Title, level select and stage select: slow and open, D major, 84 bpm, 22.9 s.</summary>
    public static readonly ThemeScore MainTheme = new()
    {
        Name = PXAudioManagerKeyWord.MainTheme,
        Bpm = 84,
        Chords =
        [
            new Chord(8, 38, [50, 57, 61, 64, 66]), // Dmaj9
            new Chord(8, 35, [54, 59, 61, 62, 66]), // Bm(add9)
            new Chord(8, 43, [55, 59, 62, 66, 69]), // Gmaj9
            new Chord(8, 45, [57, 59, 64, 66, 69]), // A6sus2, leaning home to D
        ],
        Pad = new PadVoice(Level: 0.55f, Attack: 1.1f, Release: 1.8f, Cutoff: 1500f, CutoffSwing: 0.35f, LfoCycles: 2, Resonance: 0.9f, DetuneCents: 7f),
        ArpRate = 2,
        ArpPattern = [0, 2, 4, 3, 1, 3, 4, 2],
        Arp = new PluckVoice(Level: 0.2f, Decay: 0.32f, Brightness: 1.1f, BrightDecay: 0.06f, Ratio: 2f),
        BassStyle = BassStyle.Held,
        BassLevel = 0.3f,
        Bells = new BellVoice(Level: 0.16f, Decay: 0.9f, Shimmer: 0.8f),
        Melody =
        [
            new(1f, 78), new(2.5f, 81, 0.8f), new(4f, 76),
            new(9f, 74), new(10.5f, 78, 0.8f), new(12f, 73),
            new(17f, 74), new(18.5f, 78, 0.8f), new(20f, 81),
            new(25f, 76), new(26.5f, 78, 0.8f), new(28f, 73, 0.9f),
        ],
        DelayBeats = 0.75f,
        DelayFeedback = 0.42f,
        ReverbRoom = 0.88f,
    };

    /// <summary>Puzzle piece one: A minor, 100 bpm, 19.2 s, sixteenth arpeggio over a soft beat bass.</summary>
    public static readonly ThemeScore GameBGM1 = new()
    {
        Name = PXAudioManagerKeyWord.GameBGM1,
        Bpm = 100,
        Chords =
        [
            new Chord(8, 45, [57, 60, 64, 67, 71]), // Am9
            new Chord(8, 41, [53, 57, 60, 64, 67]), // Fmaj9
            new Chord(8, 36, [52, 55, 59, 60, 64]), // Cmaj7
            new Chord(8, 40, [55, 59, 62, 64, 67]), // Em7
        ],
        Pad = new PadVoice(Level: 0.45f, Attack: 0.8f, Release: 1.4f, Cutoff: 1200f, CutoffSwing: 0.3f, LfoCycles: 4, Resonance: 0.8f, DetuneCents: 6f),
        ArpRate = 4,
        ArpPattern = [0, 2, 1, 3, 2, 4, 3, 1],
        Arp = new PluckVoice(Level: 0.15f, Decay: 0.2f, Brightness: 1.3f, BrightDecay: 0.04f, Ratio: 2f),
        BassStyle = BassStyle.Beats,
        BassLevel = 0.28f,
        TickRate = 2,
        TickLevel = 0.05f,
        Bells = new BellVoice(Level: 0.12f, Decay: 1.1f, Shimmer: 0.6f),
        Melody = [new(6f, 76), new(14f, 72), new(22f, 71), new(30f, 74)],
        DelayBeats = 0.75f,
        DelayFeedback = 0.35f,
        DelayLevel = 0.45f,
        ReverbRoom = 0.84f,
    };

    /// <summary>Puzzle piece two: E dorian, 98 bpm, 19.6 s, a six-step arpeggio turning against the bar.</summary>
    public static readonly ThemeScore GameBGM2 = new()
    {
        Name = PXAudioManagerKeyWord.GameBGM2,
        Bpm = 98,
        Chords =
        [
            new Chord(8, 40, [52, 55, 59, 62, 66]), // Em9
            new Chord(8, 45, [57, 61, 64, 66, 71]), // A6/9
            new Chord(8, 36, [55, 59, 60, 64, 67]), // Cmaj7
            new Chord(8, 38, [54, 57, 62, 64, 69]), // D(add9)
        ],
        Pad = new PadVoice(Level: 0.45f, Attack: 0.9f, Release: 1.5f, Cutoff: 1300f, CutoffSwing: 0.35f, LfoCycles: 2, Resonance: 0.85f, DetuneCents: 8f),
        ArpRate = 4,
        ArpPattern = [0, 2, 4, 1, 3, 5],
        Arp = new PluckVoice(Level: 0.14f, Decay: 0.22f, Brightness: 1.2f, BrightDecay: 0.05f, Ratio: 3f),
        BassStyle = BassStyle.Held,
        BassLevel = 0.32f,
        TickRate = 4,
        TickLevel = 0.035f,
        Bells = new BellVoice(Level: 0.12f, Decay: 1f, Shimmer: 0.7f),
        Melody = [new(3f, 83, 0.8f), new(11f, 81, 0.8f), new(19f, 79, 0.8f), new(27f, 78, 0.8f)],
        DelayBeats = 0.75f,
        DelayFeedback = 0.38f,
        DelayLevel = 0.5f,
        ReverbRoom = 0.85f,
    };

    /// <summary>The tenth stage of each group: B minor, 105 bpm, 18.3 s, octave bass and a soft pulse underneath.</summary>
    public static readonly ThemeScore GameBGM3 = new()
    {
        Name = PXAudioManagerKeyWord.GameBGM3,
        Bpm = 105,
        Chords =
        [
            new Chord(8, 35, [47, 54, 57, 61, 62]), // Bm9
            new Chord(8, 43, [50, 55, 59, 61, 66]), // Gmaj7(#11)
            new Chord(8, 40, [52, 55, 59, 62, 66]), // Em9
            new Chord(8, 42, [54, 59, 61, 64, 66]), // F#7sus4, pulling back to B minor
        ],
        Pad = new PadVoice(Level: 0.42f, Attack: 0.6f, Release: 1.2f, Cutoff: 1100f, CutoffSwing: 0.45f, LfoCycles: 4, Resonance: 1.1f, DetuneCents: 9f),
        ArpRate = 4,
        ArpPattern = [0, 1, 2, 3, 4, 3, 2, 5],
        Arp = new PluckVoice(Level: 0.15f, Decay: 0.18f, Brightness: 1.6f, BrightDecay: 0.035f, Ratio: 2f),
        BassStyle = BassStyle.Octaves,
        BassLevel = 0.3f,
        TickRate = 4,
        TickLevel = 0.04f,
        ThumpLevel = 0.35f,
        Bells = new BellVoice(Level: 0.12f, Decay: 0.8f, Shimmer: 0.9f),
        Melody = [new(2f, 78), new(3.5f, 74, 0.7f), new(18f, 78), new(19.5f, 73, 0.7f), new(26f, 76), new(27.5f, 73, 0.7f)],
        DelayBeats = 0.75f,
        DelayFeedback = 0.36f,
        DelayLevel = 0.45f,
        ReverbRoom = 0.82f,
    };

    public static IReadOnlyList<ThemeScore> All { get; } = [MainTheme, GameBGM1, GameBGM2, GameBGM3];
}
