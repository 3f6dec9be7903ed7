namespace Nexo.UI;

/// <summary>A piece of parsed rich text that has one style throughout.</summary>
public readonly record struct TextSpan(string Text, FontStyle Style, bool HasColor, Rgba Color, bool HasSize, float Size);
