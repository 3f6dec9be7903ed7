using DQ.MZ.Common;
using Nexo.Audio;

namespace DQ.MZ.Scenes.Audio;

/// <summary>
/// The game's nine sound effects: chimes and clicks in the themes' voice, all on the notes of D
/// major's pentatonic scale (D E F# A B), so effects that sound together, or over the menu
/// theme, never clash.
/// </summary>
internal static class EffectSounds
{
    // Pitches of the effects, named so the chords read as music.
    private const int D3 = 50, A3 = 57, D4 = 62, E4 = 64, Fs4 = 66, A4 = 69, B4 = 71, D5 = 74, E5 = 76, Fs5 = 78, A5 = 81;
    private const int B5 = 83, D6 = 86, E6 = 88, Fs6 = 90, A6 = 93, B6 = 95, D7 = 98;

    private static readonly Sends Dry = new(1f, 0f, 0.12f);
    private static readonly Sends Chime = new(0.85f, 0.35f, 0.45f);
    private static readonly Sends Airy = new(0.7f, 0.3f, 0.7f);
    private static readonly Sends Wide = new(0.6f, 0.5f, 0.9f);

    private static readonly BellVoice ClickBell = new(Level: 0.5f, Decay: 0.05f, Shimmer: 0.5f);
    private static readonly BellVoice SmallBell = new(Level: 0.45f, Decay: 0.35f, Shimmer: 0.9f);
    private static readonly BellVoice GoalBell = new(Level: 0.5f, Decay: 0.45f, Shimmer: 0.7f);
    private static readonly BellVoice BrightBell = new(Level: 0.4f, Decay: 0.6f, Shimmer: 1f);
    private static readonly PluckVoice SoftBonk = new(Level: 0.55f, Decay: 0.05f, Brightness: 0.9f, BrightDecay: 0.015f, Ratio: 1f);
    private static readonly PadVoice BloomPad = new(Level: 0.5f, Attack: 0.06f, Release: 1.6f, Cutoff: 2400f, CutoffSwing: 0.4f, LfoCycles: 1, Resonance: 0.8f, DetuneCents: 8f);
    private static readonly PadVoice SwellPad = new(Level: 0.5f, Attack: 1.7f, Release: 1.3f, Cutoff: 1800f, CutoffSwing: 0.5f, LfoCycles: 1, Resonance: 0.9f, DetuneCents: 9f);

    /// <summary>A star lands on the result screen: a quick rising sparkle, A5 D6 F#6.</summary>
    public static AudioClip Select1() => Render(PXAudioManagerKeyWord.Select1, 1.1f, -4f, bus =>
    {
        Instruments.Bell(bus, 0, Hz(A5), 0.8f, -0.3f, SmallBell, Chime);
        Instruments.Bell(bus, At(0.045f), Hz(D6), 0.9f, 0f, SmallBell, Chime);
        Instruments.Bell(bus, At(0.09f), Hz(Fs6), 1f, 0.3f, BrightBell, Chime);
        Instruments.Sweep(bus, 0, At(0.35f), 6000f, 11000f, 0.15f, 0.12f, 0f, 11, Airy);
    }, new PingPongDelay(0.13f, 0.3f, 0.35f, 0.2f));

    /// <summary>A button press: a short soft tick with a glassy top.</summary>
    public static AudioClip Select2() => Render(PXAudioManagerKeyWord.Select2, 0.32f, -6f, bus =>
    {
        Instruments.Bell(bus, 0, Hz(E6), 1f, 0f, ClickBell, Dry);
        Instruments.Pluck(bus, 0, Hz(A4), 0.6f, 0f, new PluckVoice(0.5f, 0.03f, 0.8f, 0.01f, 1f), Dry);
        Instruments.Tick(bus, 0, 0.6f, 0.12f, 0f, 21, Dry);
    });

    /// <summary>A run is stopped: a short fall from A5 to D5, like light switched off.</summary>
    public static AudioClip Cancel1() => Render(PXAudioManagerKeyWord.Cancel1, 0.7f, -5f, bus =>
    {
        Instruments.Glide(bus, 0, At(0.22f), Hz(A5), Hz(D5), 0.08f, 0.45f, 0f, Airy);
        Instruments.Sweep(bus, 0, At(0.25f), 2600f, 700f, 0.2f, 0.35f, 0f, 31, Airy);
        Instruments.Pluck(bus, At(0.16f), Hz(D5), 0.5f, 0f, SoftBonk, Dry);
    });

    /// <summary>Launch refused: two low muted knocks, D4 then A3; says "not now" without scolding.</summary>
    public static AudioClip Cancel2() => Render(PXAudioManagerKeyWord.Cancel2, 0.45f, -6f, bus =>
    {
        Instruments.Pluck(bus, 0, Hz(D4), 1f, -0.1f, SoftBonk, Dry);
        Instruments.Pluck(bus, At(0.095f), Hz(A3), 0.9f, 0.1f, SoftBonk, Dry);
        Instruments.Bass(bus, 0, At(0.04f), Hz(D3), 0.5f, 0.25f, Dry);
    });

    /// <summary>The balls are launched: a rising whoosh and glide that lands on a bright chime.</summary>
    public static AudioClip TraceStart() => Render(PXAudioManagerKeyWord.TraceStart, 1.4f, -4f, bus =>
    {
        Instruments.Sweep(bus, 0, At(0.45f), 350f, 4200f, 0.7f, 0.55f, 0f, 41, Airy);
        Instruments.Glide(bus, 0, At(0.34f), Hz(D5), Hz(D6), 0.75f, 0.3f, 0f, Chime);
        Instruments.Bell(bus, At(0.3f), Hz(D6), 0.8f, -0.25f, BrightBell, Chime);
        Instruments.Bell(bus, At(0.33f), Hz(A6), 0.7f, 0.25f, BrightBell, Chime);
    }, new PingPongDelay(0.18f, 0.35f, 0.4f, 0.25f));

    /// <summary>A ball reaches its goal: one clear chime, A5 with E6 above. Several may ring at once, so it is kept lower.</summary>
    public static AudioClip ReachGoal() => Render(PXAudioManagerKeyWord.ReachGoal, 1f, -9f, bus =>
    {
        Instruments.Bell(bus, 0, Hz(A5), 1f, 0f, GoalBell, Chime);
        Instruments.Bell(bus, At(0.012f), Hz(E6), 0.45f, 0f, GoalBell, Chime);
    }, new PingPongDelay(0.16f, 0.25f, 0.3f, 0.2f));

    /// <summary>The result screen opens: a D major bloom with a rising chime arpeggio. Plays together with <see cref="Result2"/>.</summary>
    public static AudioClip Result1() => Render(PXAudioManagerKeyWord.Result1, 2.8f, -6f, bus =>
    {
        Instruments.Pad(bus, 0, At(0.5f), [D4, Fs4, A4, E5], BloomPad, 1f, Wide);
        Instruments.Bass(bus, 0, At(0.9f), Hz(D3 - 12), 0.8f, 0.3f, Dry);
        int[] notes = [D5, Fs5, A5, D6];
        for (int i = 0; i < notes.Length; i++)
        {
            Instruments.Bell(bus, At(0.09f * i), Hz(notes[i]), 0.75f + 0.08f * i, i % 2 == 0 ? -0.3f : 0.3f, SmallBell, Chime);
        }
    }, new PingPongDelay(0.2f, 0.3f, 0.35f, 0.3f));

    /// <summary>The result screen's shimmer: a light run of high chimes, D6 to D7, after <see cref="Result1"/>'s arpeggio.</summary>
    public static AudioClip Result2() => Render(PXAudioManagerKeyWord.Result2, 2.4f, -7f, bus =>
    {
        int[] notes = [D6, E6, Fs6, A6, B6, D7, B6, A6];
        for (int i = 0; i < notes.Length; i++)
        {
            Instruments.Bell(bus, At(0.38f + 0.07f * i), Hz(notes[i]), 0.55f - 0.03f * i, i % 2 == 0 ? 0.5f : -0.5f, SmallBell, Wide);
        }
        Instruments.Sweep(bus, At(0.3f), At(0.9f), 5000f, 9000f, 0.4f, 0.1f, 0f, 51, Wide);
    }, new PingPongDelay(0.15f, 0.35f, 0.35f, 0.3f));

    /// <summary>
    /// The clear performance: the balls gather and circle. A chime arpeggio that climbs two
    /// octaves and speeds up over a swelling pad and a riser, blooming into a high D chord.
    /// </summary>
    public static AudioClip SpecialPerformance() => Render(PXAudioManagerKeyWord.SpecialPerformance, 4.2f, -4f, bus =>
    {
        int[] scale = [D4, E4, Fs4, A4, B4, D5, E5, Fs5, A5, B5, D6, E6, Fs6, A6];
        const float Climb = 1.9f;
        for (int k = 0; k < scale.Length; k++)
        {
            // Gaps shrink as the notes rise, so the run speeds up into the bloom.
            float t = Climb * MathF.Pow((float)k / scale.Length, 0.7f);
            float pan = MathF.Sin(k * 1.3f) * 0.6f;
            Instruments.Bell(bus, At(t), Hz(scale[k]), 0.55f + 0.03f * k, pan, SmallBell, Chime);
        }
        Instruments.Pad(bus, 0, At(Climb), [D4, Fs4, A4, B4, E5], SwellPad, 1f, Wide);
        Instruments.Sweep(bus, 0, At(Climb + 0.1f), 400f, 6000f, 0.92f, 0.4f, 0f, 61, Airy);
        int bloom = At(Climb);
        Instruments.Bell(bus, bloom, Hz(D6), 1f, -0.35f, BrightBell, Wide);
        Instruments.Bell(bus, bloom + At(0.02f), Hz(Fs6), 0.85f, 0.35f, BrightBell, Wide);
        Instruments.Bell(bus, bloom + At(0.04f), Hz(A6), 0.8f, 0f, BrightBell, Wide);
        Instruments.Bell(bus, bloom + At(0.06f), Hz(D7), 0.5f, 0f, BrightBell, Wide);
        Instruments.Bass(bus, bloom, At(0.8f), Hz(D3 - 12), 0.9f, 0.35f, Dry);
    }, new PingPongDelay(0.22f, 0.4f, 0.4f, 0.3f));

    private static float Hz(int midi) => SynthMath.MidiToHz(midi);

    private static int At(float seconds) => SynthMath.Frames(seconds);

    private static AudioClip Render(string name, float seconds, float peakDb, Action<MixBus> play, PingPongDelay? delay = null)
    {
        var bus = new MixBus(SynthMath.Frames(seconds), looping: false);
        play(bus);
        delay?.Apply(bus);
        new Reverb(0.78f, 0.4f, 0.7f).Apply(bus);
        return new AudioClip(name, bus.Finish(peakDb, 0.12f), 2, SynthMath.SampleRate);
    }
}
