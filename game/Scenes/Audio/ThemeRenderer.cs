/*
 * Turns a score into one finished looping clip in a fixed order: check the score, let the
 * instruments add their notes to a shared bus, run the two effects, then scale the result to its
 * peak. Render drives it all; PlayBass is called once per chord, while PlayArpeggio covers the
 * whole loop in one call and looks up the chord under each step through ChordAt. Instruments only
 * add to the bus, so their order among themselves is free, but they must all be done before the
 * effects read the sends.
 */
using Nexo.Audio;

namespace DQ.MZ.Scenes.Audio;

/// <summary>
/// Renders a <see cref="ThemeScore"/> into a looping stereo clip: pad, arpeggio, bass, shaker,
/// thump and chimes on one looping bus, then the echo and the hall. The end joins the start
/// sample for sample, because every note and every tail wraps around the loop.
/// </summary>
internal static class ThemeRenderer
{
    private const int BeatsPerBar = 4;

    /// <summary>
    /// Each triple is dry, echo, reverb; the pads, bass and thump send nothing to the echo.
    /// </summary>
    private static readonly Sends PadSends = new(0.75f, 0f, 0.7f);
    private static readonly Sends ArpSends = new(0.7f, 0.6f, 0.35f);
    private static readonly Sends BellSends = new(0.6f, 0.55f, 0.6f);
    private static readonly Sends BassSends = new(1f, 0f, 0.04f);
    private static readonly Sends ThumpSends = new(1f, 0f, 0f);
    private static readonly Sends TickSends = new(0.8f, 0.15f, 0.2f);

    public static AudioClip Render(ThemeScore score)
    {
        ArgumentNullException.ThrowIfNull(score);
        // 2,646,000 is 44,100 frames times 60 seconds, so 90 bpm passes with 29,400 frames per
        // beat, while 97 bpm leaves a remainder and is refused.
        if (score.Bpm <= 0 || 2_646_000 % score.Bpm != 0)
            throw new ArgumentException("Theme '" + score.Name + "': " + score.Bpm + " bpm does not give a whole number of samples per beat.", nameof(score));
        if (score.Chords.Length == 0) throw new ArgumentException("Theme '" + score.Name + "' has no chords.", nameof(score));

        int spb = score.SamplesPerBeat;
        var bus = new MixBus(score.Frames, looping: true);

        int beat = 0;
        foreach (Chord chord in score.Chords)
        {
            int start = beat * spb;
            int gate = chord.Beats * spb;
            // The gate spans the whole chord, so the pad's release sounds under the next chord's
            // attack, and the last chord's release wraps under the first.
            Instruments.Pad(bus, start, gate, chord.Notes, score.Pad, 1f, PadSends);
            PlayBass(bus, score, chord, start, spb);
            beat += chord.Beats;
        }

        PlayArpeggio(bus, score, spb);

        if (score.TickRate > 0 && score.TickLevel > 0f)
        {
            int ticks = score.Beats * score.TickRate;
            for (int t = 0; t < ticks; t++)
            {
                // Off-beat ticks lead; the ones on the beat only whisper.
                float velocity = score.TickRate == 1 || t % score.TickRate != 0 ? 1f : 0.4f;
                // Multiplying before dividing keeps rounding from building up over the loop: with
                // 22,050 frames per beat and four ticks, they start at 0, 5512, 11025 and 16537.
                // The long keeps the product from overflowing, and the seed changes with t so
                // successive ticks use different noise.
                Instruments.Tick(bus, (int)((long)t * spb / score.TickRate), velocity, score.TickLevel, (t & 1) == 0 ? -0.25f : 0.25f, (uint)(t * 7 + 1), TickSends);
            }
        }

        if (score.ThumpLevel > 0f)
        {
            for (int b = 0; b < score.Beats; b++)
            {
                Instruments.Thump(bus, b * spb, b % BeatsPerBar == 0 ? 1f : 0.75f, score.ThumpLevel, ThumpSends);
            }
        }

        if (score.Bells != null)
        {
            for (int m = 0; m < score.Melody.Length; m++)
            {
                MelodyNote note = score.Melody[m];
                int start = (int)MathF.Round(note.Beat * spb);
                Instruments.Bell(bus, start, SynthMath.MidiToHz(note.Midi), note.Velocity, (m & 1) == 0 ? 0.2f : -0.2f, score.Bells, BellSends);
            }
        }

        float delaySeconds = score.DelayBeats * spb / SynthMath.SampleRate;
        // The echo must run before the reverb because it adds its repeats to the reverb send.
        new PingPongDelay(delaySeconds, score.DelayFeedback, score.DelayLevel, 0.25f).Apply(bus);
        new Reverb(score.ReverbRoom, score.ReverbDamping, score.ReverbLevel).Apply(bus);

        return new AudioClip(score.Name, bus.Finish(score.PeakDb, 0f), 2, SynthMath.SampleRate);
    }

    private static void PlayBass(MixBus bus, ThemeScore score, Chord chord, int start, int spb)
    {
        float hz = SynthMath.MidiToHz(chord.Bass);
        switch (score.BassStyle)
        {
            case BassStyle.Held:
                // A breath before the next chord keeps the changes clear.
                Instruments.Bass(bus, start, chord.Beats * spb - spb / 4, hz, 1f, score.BassLevel, BassSends);
                break;
            case BassStyle.Beats:
                for (int b = 0; b < chord.Beats; b++)
                {
                    // The accent counts from the chord's own start, whereas the thump counts from
                    // the start of the loop.
                    Instruments.Bass(bus, start + b * spb, spb * 3 / 5, hz, b % BeatsPerBar == 0 ? 1f : 0.78f, score.BassLevel, BassSends);
                }
                break;
            case BassStyle.Octaves:
                for (int e = 0; e < chord.Beats * 2; e++)
                {
                    bool up = (e & 1) == 1;
                    // Half-beat steps alternate the root with a quieter note an octave up, each
                    // gated to a quarter beat.
                    Instruments.Bass(bus, start + e * spb / 2, spb / 4, up ? hz * 2f : hz, up ? 0.62f : 1f, score.BassLevel, BassSends);
                }
                break;
        }
    }

    private static void PlayArpeggio(MixBus bus, ThemeScore score, int spb)
    {
        if (score.ArpRate <= 0 || score.ArpPattern.Length == 0) return;
        int steps = score.Beats * score.ArpRate;
        // Steps in two bars: at two steps per beat this is 16, so the swell factor peaks at 1 on
        // step 4 and dips to 0.64 on step 12.
        int swell = score.ArpRate * BeatsPerBar * 2;
        for (int s = 0; s < steps; s++)
        {
            // The pattern repeats by step count and does not restart when the chord changes; a
            // negative entry is a rest.
            int index = score.ArpPattern[s % score.ArpPattern.Length];
            if (index < 0) continue;
            int[] notes = ChordAt(score, s / score.ArpRate).Notes;
            // Chord notes sound an octave up; an index past the last one gives the first note two
            // octaves up, as index 3 does on a three-note chord.
            int midi = index < notes.Length ? notes[index] + 12 : notes[0] + 24;
            // Accents on the beat, and a slow swell over every two bars.
            float velocity = (s % score.ArpRate == 0 ? 1f : 0.72f) * (0.82f + 0.18f * MathF.Sin(SynthMath.TwoPi * s / swell));
            int start = (int)((long)s * spb / score.ArpRate);
            Instruments.Pluck(bus, start, SynthMath.MidiToHz(midi), velocity, (s & 1) == 0 ? -0.35f : 0.35f, score.Arp, ArpSends);
        }
    }

    /// <summary>
    /// Adds up chord lengths until they pass the beat: with two four-beat chords, beat 3 finds the
    /// first and beat 4 the second. A beat past the total gets the last chord, which relies on
    /// Render having refused an empty list.
    /// </summary>
    private static Chord ChordAt(ThemeScore score, int beat)
    {
        int at = 0;
        foreach (Chord chord in score.Chords)
        {
            at += chord.Beats;
            if (beat < at) return chord;
        }
        return score.Chords[^1];
    }
}
