using System.Runtime.CompilerServices;

namespace DQ.MZ.Scenes.Audio;

/// <summary>
/// The instruments of the game's sound, each playing one note (or chord) into a <see cref="MixBus"/>.
/// Frames are counted from the start of the clip; on a looping bus a note may run past the end
/// and continues at the start.
/// </summary>
internal static class Instruments
{
    // The clips are rendered once at start, so the loops are compiled fully optimised right away.
    private const MethodImplOptions Hot = MethodImplOptions.AggressiveOptimization;

    private const int ControlRate = 32;
    private const float NyquistGuard = SynthMath.SampleRate * 0.42f;

    /// <summary>A held chord: fades in over the voice's attack, holds for <paramref name="gate"/> frames, then releases.</summary>
    [MethodImpl(Hot)]
    public static void Pad(MixBus bus, int start, int gate, IReadOnlyList<int> midis, PadVoice voice, float velocity, in Sends sends)
    {
        int oscillators = midis.Count * 2;
        if (oscillators == 0) return;
        var phase = new float[oscillators];
        var increment = new float[oscillators];
        var gainL = new float[oscillators];
        var gainR = new float[oscillators];
        for (int k = 0; k < midis.Count; k++)
        {
            float hz = SynthMath.MidiToHz(midis[k]);
            // Notes spread across the stereo field, low on the left, high on the right.
            float place = midis.Count == 1 ? 0f : -0.6f + 1.2f * k / (midis.Count - 1);
            for (int d = 0; d < 2; d++)
            {
                int j = 2 * k + d;
                // Detune grows a little with each note so the beating never lines up.
                float cents = (d == 0 ? -1f : 1f) * voice.DetuneCents * (1f + 0.13f * k);
                increment[j] = hz * MathF.Pow(2f, cents / 1200f) / SynthMath.SampleRate;
                phase[j] = (0.137f + 0.618034f * j) % 1f;
                SynthMath.Pan(place + (d == 0 ? -0.15f : 0.15f), out gainL[j], out gainR[j]);
            }
        }
        int attack = Math.Max(1, SynthMath.Frames(voice.Attack));
        int release = Math.Max(1, SynthMath.Frames(voice.Release));
        int total = gate + release;
        float amp = voice.Level * velocity / MathF.Sqrt(oscillators);
        var filterL = new StateVariableFilter(voice.Cutoff, voice.Resonance);
        var filterR = new StateVariableFilter(voice.Cutoff, voice.Resonance);
        for (int i = 0; i < total; i++)
        {
            if (i % ControlRate == 0)
            {
                int at = bus.Wrap(start + i);
                float where = at < 0 ? 1f : (float)at / bus.Frames;
                float lfo = MathF.Sin(SynthMath.TwoPi * voice.LfoCycles * where);
                float cutoff = voice.Cutoff * (1f + voice.CutoffSwing * lfo);
                filterL.SetCutoff(cutoff, voice.Resonance);
                filterR.SetCutoff(cutoff, voice.Resonance);
            }
            float sumL = 0f, sumR = 0f;
            for (int j = 0; j < oscillators; j++)
            {
                float p = phase[j];
                float inc = increment[j];
                float s = SynthMath.Saw(p, inc);
                p += inc;
                phase[j] = p >= 1f ? p - 1f : p;
                sumL += s * gainL[j];
                sumR += s * gainR[j];
            }
            float env = SynthMath.SmoothStep((float)i / attack);
            if (i >= gate) env *= SynthMath.SmoothStep(1f - (float)(i - gate) / release);
            bus.Add(start + i, filterL.LowPass(sumL) * env * amp, filterR.LowPass(sumR) * env * amp, sends);
        }
    }

    /// <summary>One plucked note, struck at <paramref name="start"/>, ringing out by itself.</summary>
    [MethodImpl(Hot)]
    public static void Pluck(MixBus bus, int start, float hz, float velocity, float pan, PluckVoice voice, in Sends sends)
    {
        // Six time constants take the note below -50 dB; the last few milliseconds fade it out.
        int length = SynthMath.Frames(voice.Decay * 6f);
        int attack = SynthMath.Frames(0.003f);
        int fade = SynthMath.Frames(0.005f);
        float decay = SynthMath.DecayPerSample(voice.Decay);
        float brightDecay = SynthMath.DecayPerSample(voice.BrightDecay);
        float carrier = SynthMath.TwoPi * hz / SynthMath.SampleRate;
        float modulator = carrier * voice.Ratio;
        SynthMath.Pan(pan, out float gl, out float gr);
        float amp = voice.Level * velocity;
        float env = 1f, index = voice.Brightness, pc = 0f, pm = 0f;
        for (int i = 0; i < length; i++)
        {
            // Once the strike's brightness has gone the note is a plain sine.
            float v = index > 1e-4f ? MathF.Sin(pc + index * MathF.Sin(pm)) : MathF.Sin(pc);
            float e = env * (i < attack ? (float)i / attack : 1f);
            if (length - i < fade) e *= (float)(length - i) / fade;
            bus.Add(start + i, v * e * amp * gl, v * e * amp * gr, sends);
            env *= decay;
            index *= brightDecay;
            pc += carrier;
            pm += modulator;
            if (pc > SynthMath.TwoPi) pc -= SynthMath.TwoPi;
            if (pm > SynthMath.TwoPi) pm -= SynthMath.TwoPi;
        }
    }

    /// <summary>One struck chime.</summary>
    [MethodImpl(Hot)]
    public static void Bell(MixBus bus, int start, float hz, float velocity, float pan, BellVoice voice, in Sends sends)
    {
        int partials = BellVoice.Ratios.Length;
        var step = new float[partials];
        var amp = new float[partials];
        var decay = new float[partials];
        var env = new float[partials];
        for (int k = 0; k < partials; k++)
        {
            float f = hz * BellVoice.Ratios[k];
            // Partials above the audible band only alias back down as grit; leave them out.
            amp[k] = f < NyquistGuard ? BellVoice.Amplitudes[k] * (k == 0 ? 1f : voice.Shimmer) : 0f;
            env[k] = amp[k] > 0f ? 1f : 0f;
            step[k] = SynthMath.TwoPi * f / SynthMath.SampleRate;
            decay[k] = SynthMath.DecayPerSample(voice.Decay * BellVoice.DecayShares[k]);
        }
        var phase = new float[partials];
        int length = SynthMath.Frames(voice.Decay * 6f);
        int attack = SynthMath.Frames(0.0015f);
        SynthMath.Pan(pan, out float gl, out float gr);
        float level = voice.Level * velocity;
        for (int i = 0; i < length; i++)
        {
            float v = 0f;
            for (int k = 0; k < partials; k++)
            {
                // Upper partials die early; stop computing them once they are below hearing.
                if (env[k] < 1e-5f) continue;
                v += MathF.Sin(phase[k]) * amp[k] * env[k];
                env[k] *= decay[k];
                phase[k] += step[k];
                if (phase[k] > SynthMath.TwoPi) phase[k] -= SynthMath.TwoPi;
            }
            v *= level * (i < attack ? (float)i / attack : 1f);
            bus.Add(start + i, v * gl, v * gr, sends);
        }
    }

    /// <summary>A round bass note with a little warmth on top of the sine, held for <paramref name="gate"/> frames.</summary>
    [MethodImpl(Hot)]
    public static void Bass(MixBus bus, int start, int gate, float hz, float velocity, float level, in Sends sends)
    {
        int attack = SynthMath.Frames(0.008f);
        int release = SynthMath.Frames(0.09f);
        int total = gate + release;
        float step = SynthMath.TwoPi * hz / SynthMath.SampleRate;
        const float Drive = 1.6f;
        float norm = 1f / MathF.Tanh(Drive);
        float amp = level * velocity;
        float p = 0f;
        for (int i = 0; i < total; i++)
        {
            float raw = MathF.Sin(p) + 0.3f * MathF.Sin(2f * p) + 0.08f * MathF.Sin(3f * p);
            float v = MathF.Tanh(Drive * raw * 0.7f) * norm;
            float env = SynthMath.SmoothStep((float)i / attack);
            if (i >= gate) env *= SynthMath.SmoothStep(1f - (float)(i - gate) / release);
            bus.Add(start + i, v * env * amp, v * env * amp, sends);
            p += step;
            if (p > SynthMath.TwoPi) p -= SynthMath.TwoPi;
        }
    }

    /// <summary>A soft low thump on the beat, felt more than heard.</summary>
    [MethodImpl(Hot)]
    public static void Thump(MixBus bus, int start, float velocity, float level, in Sends sends)
    {
        int length = SynthMath.Frames(0.35f);
        float decay = SynthMath.DecayPerSample(0.11f);
        float amp = level * velocity, env = 1f, p = 0f;
        int attack = SynthMath.Frames(0.002f);
        for (int i = 0; i < length; i++)
        {
            float t = (float)i / SynthMath.SampleRate;
            float hz = 46f + 64f * MathF.Exp(-t / 0.03f);
            float v = MathF.Sin(p) * env * amp * (i < attack ? (float)i / attack : 1f);
            bus.Add(start + i, v, v, sends);
            env *= decay;
            p += SynthMath.TwoPi * hz / SynthMath.SampleRate;
            if (p > SynthMath.TwoPi) p -= SynthMath.TwoPi;
        }
    }

    /// <summary>A short airy tick of high noise, the shaker of the game pieces.</summary>
    [MethodImpl(Hot)]
    public static void Tick(MixBus bus, int start, float velocity, float level, float pan, uint seed, in Sends sends)
    {
        int length = SynthMath.Frames(0.08f);
        float decay = SynthMath.DecayPerSample(0.014f);
        var filter = new StateVariableFilter(7500f, 0.8f);
        SynthMath.Pan(pan, out float gl, out float gr);
        float amp = level * velocity, env = 1f;
        int attack = SynthMath.Frames(0.001f);
        for (int i = 0; i < length; i++)
        {
            float v = filter.HighPass(SynthMath.Noise(i, seed)) * env * amp * (i < attack ? (float)i / attack : 1f);
            bus.Add(start + i, v * gl, v * gr, sends);
            env *= decay;
        }
    }

    /// <summary>
    /// Band-passed noise whose centre glides from <paramref name="fromHz"/> to <paramref name="toHz"/>:
    /// a whoosh. It swells to its loudest at <paramref name="peakAt"/> (0..1 of its length).
    /// </summary>
    [MethodImpl(Hot)]
    public static void Sweep(MixBus bus, int start, int length, float fromHz, float toHz, float peakAt, float level, float pan, uint seed, in Sends sends)
    {
        var filter = new StateVariableFilter(fromHz, 2.2f);
        SynthMath.Pan(pan, out float gl, out float gr);
        float ratio = toHz / fromHz;
        for (int i = 0; i < length; i++)
        {
            float x = (float)i / length;
            if (i % ControlRate == 0) filter.SetCutoff(fromHz * MathF.Pow(ratio, x), 2.2f);
            float env = x < peakAt ? SynthMath.SmoothStep(x / peakAt) : SynthMath.SmoothStep((1f - x) / (1f - peakAt));
            float v = filter.BandPass(SynthMath.Noise(i, seed)) * env * level;
            bus.Add(start + i, v * gl, v * gr, sends);
        }
    }

    /// <summary>A sine gliding from one pitch to another (exponentially, as the ear hears it), fading in and out.</summary>
    [MethodImpl(Hot)]
    public static void Glide(MixBus bus, int start, int length, float fromHz, float toHz, float peakAt, float level, float pan, in Sends sends)
    {
        SynthMath.Pan(pan, out float gl, out float gr);
        float ratio = toHz / fromHz, p = 0f;
        for (int i = 0; i < length; i++)
        {
            float x = (float)i / length;
            float env = x < peakAt ? SynthMath.SmoothStep(x / peakAt) : SynthMath.SmoothStep((1f - x) / (1f - peakAt));
            float v = (MathF.Sin(p) + 0.12f * MathF.Sin(2f * p)) * env * level;
            bus.Add(start + i, v * gl, v * gr, sends);
            p += SynthMath.TwoPi * fromHz * MathF.Pow(ratio, x) / SynthMath.SampleRate;
            if (p > SynthMath.TwoPi) p -= SynthMath.TwoPi;
        }
    }
}
