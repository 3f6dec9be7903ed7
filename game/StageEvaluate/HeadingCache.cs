using Nexo;

namespace DQ.MZ.StageEvaluate;

/// <summary>
/// The float work of placing a unit, remembered: its heading in the space (a float remainder and a
/// product) and, for a board, its normal (a sine and a cosine). Stages use a handful of headings, so
/// nearly every unit finds its numbers here; each entry holds exactly what the arithmetic gave, so
/// nothing changes by a bit. A launcher's first step is kept the same way.
/// </summary>
internal sealed class HeadingCache
{
    private const int Size = 64; // 2^6, as SlotOf takes six bits
    private const float DegToRad = 0.017453292f;

    private readonly int[] _plateTurn = new int[Size];
    private readonly int[] _unitBits = new int[Size];
    private readonly bool[] _filled = new bool[Size];
    private readonly float[] _heading = new float[Size];
    private readonly bool[] _hasNormal = new bool[Size];
    private readonly float[] _normalX = new float[Size];
    private readonly float[] _normalY = new float[Size];
    private readonly bool[] _hasStep = new bool[Size];
    private readonly int[] _stepBits = new int[Size];
    private readonly Vec2i[] _step = new Vec2i[Size];

    /// <summary>The space heading of a unit turned with its plate, in radians, and (when asked) its normal.</summary>
    public float Heading(int plateRotation, float unitRotation, bool withNormal, out float normalX, out float normalY)
    {
        int bits = BitConverter.SingleToInt32Bits(unitRotation);
        int slot = SlotOf(bits ^ (plateRotation * 0x45D9F3B));
        if (!_filled[slot] || _plateTurn[slot] != plateRotation || _unitBits[slot] != bits)
        {
            _filled[slot] = true;
            _plateTurn[slot] = plateRotation;
            _unitBits[slot] = bits;
            _heading[slot] = ((float)plateRotation + unitRotation) % 360f * DegToRad;
            _hasNormal[slot] = false;
        }
        if (withNormal && !_hasNormal[slot])
        {
            Vec2 n = StageEvaluator.GetNormalVector(_heading[slot]);
            _normalX[slot] = n.X;
            _normalY[slot] = n.Y;
            _hasNormal[slot] = true;
        }
        normalX = withNormal ? _normalX[slot] : 0f;
        normalY = withNormal ? _normalY[slot] : 0f;
        return _heading[slot];
    }

    /// <summary>The step of a heading in radians (a cosine and a sine, rounded), as <see cref="StageEvaluator.GetVectorInt"/> gives it.</summary>
    public Vec2i Step(float heading)
    {
        int bits = BitConverter.SingleToInt32Bits(heading);
        int slot = SlotOf(bits);
        if (!_hasStep[slot] || _stepBits[slot] != bits)
        {
            _hasStep[slot] = true;
            _stepBits[slot] = bits;
            _step[slot] = StageEvaluator.GetVectorInt(heading);
        }
        return _step[slot];
    }

    // Round headings have float bits whose low bits are all zero: the slot comes from the top bits of a
    // multiplicative hash, or every heading would share one slot and be worked out again at every unit.
    private static int SlotOf(int key) => (int)(((uint)key * 0x9E3779B1u) >> 26);
}
