namespace Nexo.Audio;

/// <summary>Conversions between mixer decibels and linear gain.</summary>
public static class Decibels
{
    /// <summary>At or below this the mixer is silent.</summary>
    public const float Silence = -80f;

    /// <summary>The loudest a group may be pushed.</summary>
    public const float Max = 20f;

    /// <summary>10^(dB/20), with anything at or below -80 dB giving 0.</summary>
    public static float ToGain(float decibels)
    {
        if (float.IsNaN(decibels) || decibels <= Silence) return 0f;
        return MathF.Pow(10f, MathF.Min(decibels, Max) / 20f);
    }

    /// <summary>20·log10(gain), -80 dB for silence.</summary>
    public static float FromGain(float gain) =>
        gain <= 0f || float.IsNaN(gain) ? Silence : MathF.Max(20f * MathF.Log10(gain), Silence);
}
