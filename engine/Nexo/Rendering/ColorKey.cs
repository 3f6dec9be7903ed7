namespace Nexo.Rendering;

/// <summary>A colour at a point (0..1) of a <see cref="ColorGradient"/>.</summary>
[Serializable]
public readonly record struct ColorKey(float Time, Rgba Color);
