namespace Nexo.UI;

/// <summary>
/// A deterministic metric for headless runs: every character (spaces too) is 0.5 em wide
/// (wide CJK and similar characters 1 em), lines are 1.2 em high, words wrap at spaces and the
/// space at a break takes no room.
/// </summary>
public sealed class MonospaceTextMeasurer : ITextMeasurer
{
    public Vec2 Measure(string text, string? font, FontStyle style, float fontSize, float maxWidth)
    {
        if (string.IsNullOrEmpty(text)) return new Vec2(0f, 0f);
        float widest = 0f;
        int lines = 0;
        foreach (string rawLine in text.Split('\n'))
        {
            lines++;
            float x = 0f;
            float pendingSpace = 0f;
            bool lineHasWord = false;
            string[] words = rawLine.Split(' ');
            for (int i = 0; i < words.Length; i++)
            {
                if (i > 0) pendingSpace += fontSize * 0.5f;
                string word = words[i];
                if (word.Length == 0) continue;
                float w = Width(word, fontSize);
                if (maxWidth > 0f && lineHasWord && x + pendingSpace + w > maxWidth)
                {
                    widest = Math.Max(widest, x);
                    lines++;
                    x = w;
                }
                else
                {
                    x += pendingSpace + w;
                }
                pendingSpace = 0f;
                lineHasWord = true;
            }
            x += pendingSpace;
            widest = Math.Max(widest, x);
        }
        return new Vec2(widest, lines * LineHeight(font, style, fontSize));
    }

    public float LineHeight(string? font, FontStyle style, float fontSize) => fontSize * 1.2f;

    private static float Width(string word, float fontSize)
    {
        float w = 0f;
        foreach (char c in word) w += c >= 0x1100 ? fontSize : fontSize * 0.5f;
        return w;
    }
}
