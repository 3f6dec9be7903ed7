namespace Nexo.UI;

/// <summary>What a text layout needs besides the text: font, base style and size, alignment, spacing and overflow.</summary>
public readonly record struct TextLayoutSettings(
    string? Font,
    FontStyle Style,
    float FontSize,
    TextAlign Alignment,
    float LineSpacing,
    HorizontalOverflow Wrap,
    VerticalOverflow VerticalOverflow);
