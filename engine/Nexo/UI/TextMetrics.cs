namespace Nexo.UI;

/// <summary>The text measurer in use; headless runs use the deterministic one.</summary>
public static class TextMetrics
{
    public static ITextMeasurer Measurer { get; set; } = new MonospaceTextMeasurer();
}
