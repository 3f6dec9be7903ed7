namespace Nexo.Raylib.Text;

/// <summary>
/// Where a line may wrap: after spaces, after a hyphen inside a word, and between the
/// characters of Chinese and Japanese (but not before closing punctuation or small kana, nor
/// after opening brackets). Korean and the alphabetic scripts wrap at spaces only.
/// </summary>
public static class LineBreaker
{
    private const string NoBreakBefore = "、。，．・：；？！ー」』）】〕〉》〙〗｝］｠ゝゞヽヾ々〻ぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶ‐゠–〜～…‥,.:;?!)]}%";
    private const string NoBreakAfter = "「『（【〔〈《〘〖｛［｟([{";

    /// <summary>For each index i, whether a new line may begin at i (index 0 never).</summary>
    public static bool[] Opportunities(string text)
    {
        var result = new bool[text.Length + 1];
        for (int i = 1; i < text.Length; i++)
        {
            char prev = text[i - 1], cur = text[i];
            if (char.IsLowSurrogate(cur)) continue;
            int prevCp = char.IsLowSurrogate(prev) && i >= 2 ? char.ConvertToUtf32(text[i - 2], prev) : prev;
            int curCp = char.IsHighSurrogate(cur) && i + 1 < text.Length ? char.ConvertToUtf32(cur, text[i + 1]) : cur;
            result[i] = CanBreakBetween(prevCp, curCp, i >= 2 ? text[i - 2] : '\0');
        }
        result[text.Length] = true;
        return result;
    }

    private static bool CanBreakBetween(int prev, int cur, char beforePrev)
    {
        bool curSpace = Scripts.IsWhiteSpace(cur) && cur != 0xA0;
        if (curSpace) return false;
        if (Scripts.IsWhiteSpace(prev) && prev != 0xA0) return true;
        if (Scripts.IsMark(cur) || Scripts.IsDefaultIgnorable(cur) && cur != 0x200B) return false;
        if (prev == 0x200B) return true;
        if (prev == '-' && char.IsLetter(beforePrev) && cur < 0x10000 && char.IsLetter((char)cur)) return true;
        if (IsNoBreakBefore(cur) || IsNoBreakAfter(prev)) return false;
        return IsIdeographic(prev) || IsIdeographic(cur);
    }

    /// <summary>Characters between which Chinese and Japanese text may wrap.</summary>
    public static bool IsIdeographic(int cp) =>
        cp is (>= 0x2E80 and <= 0x2FDF) or (>= 0x3001 and <= 0x303F) or (>= 0x3040 and <= 0x30FF) or (>= 0x31F0 and <= 0x31FF)
            or (>= 0x3400 and <= 0x4DBF) or (>= 0x4E00 and <= 0x9FFF) or (>= 0xF900 and <= 0xFAFF)
            or (>= 0xFF01 and <= 0xFF60) or (>= 0x20000 and <= 0x3FFFF);

    private static bool IsNoBreakBefore(int cp) => cp < 0x10000 && NoBreakBefore.Contains((char)cp);

    private static bool IsNoBreakAfter(int cp) => cp < 0x10000 && NoBreakAfter.Contains((char)cp);
}
