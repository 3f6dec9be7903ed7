namespace Nexo.UI;

/// <summary>Measures text for layout and best fit. The desktop backend shapes real fonts.</summary>
public interface ITextMeasurer
{
    /// <summary>Size in pixels of <paramref name="text"/> at <paramref name="fontSize"/>, wrapped at <paramref name="maxWidth"/> when positive.</summary>
    Vec2 Measure(string text, string? font, FontStyle style, float fontSize, float maxWidth);

    /// <summary>Height of one line of text at <paramref name="fontSize"/> (the distance between baselines at line spacing 1).</summary>
    float LineHeight(string? font, FontStyle style, float fontSize) => Measure("Hg", font, style, fontSize, 0f).Y;
}
