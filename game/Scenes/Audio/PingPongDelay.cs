using System.Runtime.CompilerServices;

namespace DQ.MZ.Scenes.Audio;

/// <summary>
/// An echo that bounces between left and right, each repeat a little darker. It reads the bus's
/// echo send and adds its repeats to the dry mix and, a little, to the reverb send.
/// </summary>
internal sealed class PingPongDelay(float seconds, float feedback, float level, float toReverb, float toneHz = 3200f)
{
    /// <summary>Long enough for the repeats to fall far below the last bit.</summary>
    private const float WarmUpSeconds = 12f;

    public void Apply(MixBus bus)
    {
        int length = Math.Max(1, SynthMath.Frames(seconds));
        var state = new Lines(length, toneHz);
        // A loop first hears its own last seconds, so the repeats of the end fall on the start
        // exactly as they would in an endless play.
        if (bus.Looping) Run(bus, state, Math.Max(0, bus.Frames - SynthMath.Frames(WarmUpSeconds)), write: false);
        Run(bus, state, 0, write: true);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Run(MixBus bus, Lines state, int from, bool write)
    {
        float[] lineL = state.Left, lineR = state.Right;
        int length = lineL.Length;
        for (int i = from; i < bus.Frames; i++)
        {
            int pos = state.Position;
            float outL = lineL[pos];
            float outR = lineR[pos];
            // The tiny offset keeps fading repeats out of the denormal range, where the arithmetic crawls.
            float input = 0.5f * (bus.DelayL[i] + bus.DelayR[i]) + 1e-20f;
            lineL[pos] = input + feedback * state.ToneL.LowPass(outR);
            lineR[pos] = feedback * state.ToneR.LowPass(outL);
            state.Position = pos + 1 == length ? 0 : pos + 1;
            if (!write) continue;
            bus.DryL[i] += outL * level;
            bus.DryR[i] += outR * level;
            bus.ReverbL[i] += outL * toReverb;
            bus.ReverbR[i] += outR * toReverb;
        }
    }

    private sealed class Lines(int length, float toneHz)
    {
        public readonly float[] Left = new float[length];
        public readonly float[] Right = new float[length];
        public StateVariableFilter ToneL = new(toneHz, 0.6f);
        public StateVariableFilter ToneR = new(toneHz, 0.6f);
        public int Position;
    }
}
