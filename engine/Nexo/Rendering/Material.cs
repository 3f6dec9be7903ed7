namespace Nexo.Rendering;

/// <summary>
/// How a renderer's surface looks: base colour, optional texture, a glow (emission colour times
/// strength, which the bloom picks up) and the blend mode. A shared asset: renderers and node
/// copies share it, so changing one material changes everything that uses it; take a
/// <see cref="Clone"/> for a look of one's own.
/// </summary>
public sealed class Material
{
    public Material(string name = "Material") => Name = name;

    public Material(string name, Rgba color, BlendMode blend = BlendMode.Alpha)
    {
        Name = name;
        Color = color;
        Blend = blend;
    }

    public string Name { get; set; }

    public Rgba Color { get; set; } = Rgba.White;

    public Texture? Texture { get; set; }

    /// <summary>Colour of the glow; black means none.</summary>
    public Rgba EmissionColor { get; set; } = Rgba.Black;

    /// <summary>Multiplier of the glow colour; values above 1 make the bloom bite harder.</summary>
    public float EmissionStrength { get; set; } = 1f;

    public BlendMode Blend { get; set; } = BlendMode.Alpha;

    /// <summary>The glow as drawn: colour times strength, alpha kept.</summary>
    public Rgba Emission => new(EmissionColor.r * EmissionStrength, EmissionColor.g * EmissionStrength, EmissionColor.b * EmissionStrength, EmissionColor.a);

    public bool HasEmission => EmissionStrength > 0f && (EmissionColor.r > 0f || EmissionColor.g > 0f || EmissionColor.b > 0f);

    public Material Clone(string? name = null) => new(name ?? Name)
    {
        Color = Color,
        Texture = Texture,
        EmissionColor = EmissionColor,
        EmissionStrength = EmissionStrength,
        Blend = Blend,
    };

    public override string ToString() => "Material '" + Name + "'";
}
