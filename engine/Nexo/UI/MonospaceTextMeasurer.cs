namespace Nexo.UI;

/// <summary>
/// A deterministic metric for headless runs: every character is 0.5 em wide (wide CJK and
/// similar characters 1 em), lines are 1.2 em high, words wrap at spaces.
/// </summary>
public sealed class MonospaceTextMeasurer : ITextMeasurer
{
    public Vec2 Measure(string text, string? font, FontStyle style, float fontSize, float maxWidth)
    {
        if (string.IsNullOrEmpty(text)) return new Vec2(0f, 0f);
        float lineHeight = fontSize * 1.2f;
        float widest = 0f;
        int lines = 0;
        foreach (string rawLine in text.Split('\n'))
        {
            float x = 0f;
            lines++;
            foreach (string word in rawLine.Split(' '))
            {
                float w = Width(word, fontSize);
                float space = x > 0f ? fontSize * 0.5f : 0f;
                if (maxWidth > 0f && x > 0f && x + space + w > maxWidth)
                {
                    widest = Math.Max(widest, x);
                    lines++;
                    x = w;
                }
                else
                {
                    x += space + w;
                }
            }
            widest = Math.Max(widest, x);
        }
        return new Vec2(widest, lines * lineHeight);
    }

    private static float Width(string word, float fontSize)
    {
        float w = 0f;
        foreach (char c in word) w += c >= 0x1100 ? fontSize : fontSize * 0.5f;
        return w;
    }
}
