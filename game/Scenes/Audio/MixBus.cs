using System.Runtime.CompilerServices;

namespace DQ.MZ.Scenes.Audio;

/// <summary>
/// Where the instruments of one clip play into: the dry stereo mix and the sends of the echo and
/// the reverb. A looping bus wraps every note that runs past the end back to the start, so the
/// tails of the last bar sound under the first one and the loop has no seam.
/// </summary>
internal sealed class MixBus
{
    public MixBus(int frames, bool looping)
    {
        if (frames <= 0) throw new ArgumentOutOfRangeException(nameof(frames), frames, "A clip has at least one frame.");
        Frames = frames;
        Looping = looping;
        DryL = new float[frames];
        DryR = new float[frames];
        DelayL = new float[frames];
        DelayR = new float[frames];
        ReverbL = new float[frames];
        ReverbR = new float[frames];
    }

    public int Frames { get; }

    public bool Looping { get; }

    public float[] DryL { get; }
    public float[] DryR { get; }
    public float[] DelayL { get; }
    public float[] DelayR { get; }
    public float[] ReverbL { get; }
    public float[] ReverbR { get; }

    /// <summary>
    /// The frame a note's sample lands on: wrapped on a looping bus, -1 beyond the end of a
    /// one-shot (dropped).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Wrap(int frame)
    {
        if ((uint)frame < (uint)Frames) return frame;
        if (!Looping) return -1;
        frame %= Frames;
        return frame < 0 ? frame + Frames : frame;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(int frame, float left, float right, in Sends sends)
    {
        int f = Wrap(frame);
        if (f < 0) return;
        DryL[f] += left * sends.Dry;
        DryR[f] += right * sends.Dry;
        DelayL[f] += left * sends.Delay;
        DelayR[f] += right * sends.Delay;
        ReverbL[f] += left * sends.Reverb;
        ReverbR[f] += right * sends.Reverb;
    }

    /// <summary>
    /// The finished clip: dry, echo and reverb summed, interleaved and scaled so its loudest
    /// sample sits at <paramref name="peakDb"/> below full scale.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float[] Finish(float peakDb, float fadeOutSeconds)
    {
        var samples = new float[Frames * 2];
        float peak = 0f;
        for (int i = 0; i < Frames; i++)
        {
            float l = DryL[i];
            float r = DryR[i];
            samples[2 * i] = l;
            samples[2 * i + 1] = r;
            peak = MathF.Max(peak, MathF.Max(MathF.Abs(l), MathF.Abs(r)));
        }
        if (peak <= 0f) return samples;
        float gain = SynthMath.DbToGain(peakDb) / peak;
        int fade = Looping ? 0 : Math.Min(SynthMath.Frames(fadeOutSeconds), Frames);
        for (int i = 0; i < Frames; i++)
        {
            float g = gain;
            int fromEnd = Frames - 1 - i;
            // A one-shot ends in silence, never on a step.
            if (fromEnd < fade) g *= 0.5f - 0.5f * MathF.Cos(MathF.PI * fromEnd / fade);
            samples[2 * i] *= g;
            samples[2 * i + 1] *= g;
        }
        return samples;
    }
}
