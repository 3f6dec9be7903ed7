namespace Nexo.Rendering;

/// <summary>
/// The glow post-process: parts of the picture brighter than <see cref="Threshold"/> are blurred
/// and added back, scaled by <see cref="Intensity"/>. One per world, read by the backend.
/// </summary>
public sealed class BloomSettings
{
    public const int MaxBlurPasses = 8;

    private float _intensity = 1f;
    private float _threshold = 1f;
    private float _softKnee = 0.5f;
    private int _blurPasses = 4;

    internal BloomSettings()
    {
    }

    public bool Enabled { get; set; } = true;

    /// <summary>Strength of the added glow; 0 or more (0 shows no glow).</summary>
    public float Intensity
    {
        get => _intensity;
        set => _intensity = Checked(value, nameof(Intensity), _intensity);
    }

    /// <summary>Brightness from which a pixel glows (1 is full white).</summary>
    public float Threshold
    {
        get => _threshold;
        set => _threshold = Checked(value, nameof(Threshold), _threshold);
    }

    /// <summary>0..1: how gently pixels just under the threshold start to glow.</summary>
    public float SoftKnee
    {
        get => _softKnee;
        set => _softKnee = Math.Clamp(Checked(value, nameof(SoftKnee), _softKnee), 0f, 1f);
    }

    /// <summary>Blur passes at reduced resolution, 1..<see cref="MaxBlurPasses"/>: more is wider and softer.</summary>
    public int BlurPasses
    {
        get => _blurPasses;
        set => _blurPasses = Math.Clamp(value, 1, MaxBlurPasses);
    }

    /// <summary>True when the backend has any glow to draw.</summary>
    public bool IsVisible => Enabled && _intensity > 0f;

    private static float Checked(float value, string name, float keep)
    {
        if (!float.IsFinite(value))
        {
            Log.Warning("Bloom " + name + " of " + value + " ignored; it stays " + keep + ".");
            return keep;
        }
        return value < 0f ? 0f : value;
    }
}
