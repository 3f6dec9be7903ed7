namespace Nexo.Rendering;

/// <summary>A value picked at random between <see cref="Min"/> and <see cref="Max"/> (equal for a constant).</summary>
[Serializable]
public readonly record struct ValueRange(float Min, float Max)
{
    public static implicit operator ValueRange(float value) => new(value, value);

    public bool IsConstant => Min == Max;

    public float Pick(Random random) => IsConstant ? Min : Min + (float)random.NextDouble() * (Max - Min);
}
