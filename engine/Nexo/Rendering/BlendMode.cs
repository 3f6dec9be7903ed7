namespace Nexo.Rendering;

/// <summary>How a material's colour meets what is already drawn.</summary>
public enum BlendMode
{
    /// <summary>Ordinary transparency: source over destination by alpha.</summary>
    Alpha,

    /// <summary>Light adds up: trails, glows and sparks.</summary>
    Additive,
}
