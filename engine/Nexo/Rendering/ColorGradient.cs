namespace Nexo.Rendering;

/// <summary>
/// Colours over 0..1, blended linearly between keys and held beyond the first and last key.
/// [Serializable] so node copies get their own.
/// </summary>
[Serializable]
public sealed class ColorGradient
{
    private ColorKey[] _keys;

    public ColorGradient(params ColorKey[] keys)
    {
        _keys = (ColorKey[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>From one colour at 0 to another at 1.</summary>
    public static ColorGradient FromTo(Rgba start, Rgba end) => new(new ColorKey(0f, start), new ColorKey(1f, end));

    public ReadOnlySpan<ColorKey> Keys => _keys;

    public Rgba Evaluate(float t)
    {
        ColorKey[] keys = _keys;
        int n = keys.Length;
        if (n == 0) return Rgba.White;
        if (float.IsNaN(t) || t <= keys[0].Time) return keys[0].Color;
        if (t >= keys[n - 1].Time) return keys[n - 1].Color;
        int i = 1;
        while (keys[i].Time < t) i++;
        ColorKey a = keys[i - 1], b = keys[i];
        float span = b.Time - a.Time;
        return span <= 0f ? b.Color : Rgba.LerpUnclamped(a.Color, b.Color, (t - a.Time) / span);
    }
}
