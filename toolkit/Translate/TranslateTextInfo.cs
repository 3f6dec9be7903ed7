using DQ_Tool.UI;

namespace DQ_Tool.Translate;

/// <summary>One language's version of one text key.</summary>
[Serializable]
public sealed class TranslateTextInfo
{
    public TranslateLanguage Language;

    /// <summary>When set, only <see cref="TextSet"/>'s text is used; the look comes from the language's default text set.</summary>
    public bool UseDefaultTextSet;

    public TextSet? TextSet;

    public TranslateTextInfo()
    {
    }

    public TranslateTextInfo(TranslateLanguage language, bool useDefaultTextSet, TextSet? textSet)
    {
        Language = language;
        UseDefaultTextSet = useDefaultTextSet;
        TextSet = textSet;
    }
}
