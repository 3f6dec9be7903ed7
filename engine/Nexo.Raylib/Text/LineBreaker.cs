using Nexo.UI;

namespace Nexo.Raylib.Text;

/// <summary>
/// Where a drawn line may wrap: the Unicode line breaking rules (spaces, hyphens, between ideographs, never
/// before closing punctuation or small kana, nor after opening brackets), with katakana and Korean words
/// kept whole while the line has another break. The headless layout uses the same breaks.
/// </summary>
public static class LineBreaker
{
    /// <summary>For each index i, whether a new line may begin at i (index 0 never, the end always).</summary>
    public static bool[] Opportunities(string text) => UnicodeLineBreaker.ForLayout(text);
}
