using System.Runtime.CompilerServices;

namespace DQ.MZ.Scenes.Audio;

/// <summary>
/// A small hall: eight damped combs and four all-passes per side (the classic Schroeder-Moorer
/// layout), the right side tuned a little apart for width. It reads the bus's reverb send and
/// adds the hall to the dry mix.
/// </summary>
internal sealed class Reverb(float room, float damping, float level)
{
    private static readonly int[] CombTuning = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllPassTuning = [556, 441, 341, 225];
    private const int StereoSpread = 23;
    private const float InputGain = 0.015f;

    // Keeps the fading tails out of the denormal range, where the arithmetic crawls.
    private const float AntiDenormal = 1e-20f;

    /// <summary>Long enough for the hall to fall a few hundred decibels.</summary>
    private const float WarmUpSeconds = 10f;

    public void Apply(MixBus bus)
    {
        var left = new Side(0);
        var right = new Side(StereoSpread);
        // A loop first hears its own last seconds, so the end's tail rings into the start exactly
        // as in an endless play; by then anything older has died far below the last bit.
        if (bus.Looping) Run(bus, left, right, Math.Max(0, bus.Frames - SynthMath.Frames(WarmUpSeconds)), write: false);
        Run(bus, left, right, 0, write: true);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Run(MixBus bus, Side left, Side right, int from, bool write)
    {
        for (int i = from; i < bus.Frames; i++)
        {
            float input = (bus.ReverbL[i] + bus.ReverbR[i]) * InputGain + AntiDenormal;
            float outL = left.Step(input, room, damping);
            float outR = right.Step(input, room, damping);
            if (!write) continue;
            bus.DryL[i] += outL * level;
            bus.DryR[i] += outR * level;
        }
    }

    private sealed class Side
    {
        private readonly float[][] _combs;
        private readonly float[] _combStore;
        private readonly int[] _combPos;
        private readonly float[][] _allPasses;
        private readonly int[] _allPassPos;

        public Side(int spread)
        {
            _combs = CombTuning.Select(n => new float[n + spread]).ToArray();
            _combStore = new float[CombTuning.Length];
            _combPos = new int[CombTuning.Length];
            _allPasses = AllPassTuning.Select(n => new float[n + spread]).ToArray();
            _allPassPos = new int[AllPassTuning.Length];
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public float Step(float input, float room, float damping)
        {
            float sum = 0f;
            for (int c = 0; c < _combs.Length; c++)
            {
                float[] line = _combs[c];
                int p = _combPos[c];
                float y = line[p];
                _combStore[c] = y * (1f - damping) + _combStore[c] * damping;
                line[p] = input + _combStore[c] * room;
                _combPos[c] = p + 1 == line.Length ? 0 : p + 1;
                sum += y;
            }
            for (int a = 0; a < _allPasses.Length; a++)
            {
                float[] line = _allPasses[a];
                int p = _allPassPos[a];
                float buffered = line[p];
                line[p] = sum + buffered * 0.5f;
                sum = buffered - sum;
                _allPassPos[a] = p + 1 == line.Length ? 0 : p + 1;
            }
            return sum;
        }
    }
}
