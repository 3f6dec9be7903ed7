using Nexo.Audio;

namespace DQ.MZ.App.Showcase;

/// <summary>The showcase's sounds, synthesised at start: a soft looping pad, a chime and a click.</summary>
internal static class ShowcaseSounds
{
    public const int SampleRate = 44100;

    /// <summary>Eight seconds of two slow chords of soft sines, seamless when looped.</summary>
    public static AudioClip Pad()
    {
        const float seconds = 8f;
        int frames = (int)(SampleRate * seconds);
        var samples = new float[frames * 2];
        float[][] chords = [[220f, 277.18f, 329.63f, 440f], [196f, 246.94f, 293.66f, 392f]];
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)SampleRate;
            float half = t / (seconds * 0.5f);
            int chord = (int)half % 2;
            // Each chord swells in and out over its half so the seams fall in silence.
            float env = MathF.Sin(MathF.PI * (half - MathF.Floor(half)));
            env *= env;
            float l = 0f, r = 0f;
            for (int k = 0; k < 4; k++)
            {
                float f = chords[chord][k];
                float wobble = 1f + 0.002f * MathF.Sin(MathF.Tau * 0.3f * t + k);
                float v = MathF.Sin(MathF.Tau * f * wobble * t);
                l += v * (k % 2 == 0 ? 0.6f : 0.4f);
                r += v * (k % 2 == 0 ? 0.4f : 0.6f);
            }
            samples[i * 2] = l * env * 0.07f;
            samples[i * 2 + 1] = r * env * 0.07f;
        }
        return new AudioClip("Pad", samples, 2, SampleRate);
    }

    /// <summary>A bright two-note chime that rings out.</summary>
    public static AudioClip Chime()
    {
        int frames = (int)(SampleRate * 0.9f);
        var samples = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)SampleRate;
            float a = MathF.Exp(-t * 5f) * MathF.Sin(MathF.Tau * 880f * t);
            float b = t > 0.08f ? MathF.Exp(-(t - 0.08f) * 4.5f) * MathF.Sin(MathF.Tau * 1318.5f * t) : 0f;
            float attack = MathF.Min(1f, t / 0.004f);
            samples[i] = (a * 0.35f + b * 0.3f) * attack;
        }
        return new AudioClip("Chime", samples, 1, SampleRate);
    }

    /// <summary>A short, soft tick for toggles and picks.</summary>
    public static AudioClip Click()
    {
        int frames = (int)(SampleRate * 0.06f);
        var samples = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)SampleRate;
            samples[i] = MathF.Exp(-t * 90f) * MathF.Sin(MathF.Tau * 1900f * t) * 0.3f;
        }
        return new AudioClip("Click", samples, 1, SampleRate);
    }
}
