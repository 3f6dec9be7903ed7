/*
 * Holds the entries of one text key and picks one by language with a linear scan, making a second
 * pass for the default language only when the first pass finds nothing.
 */
namespace DQ_Tool.Translate;

/// <summary>Every language's version of one text key.</summary>
[Serializable]
public sealed class TranslateTextSet
{
    public string m_TextSetKey = "";
    public TranslateTextInfo?[]? m_TranslateTextInfos = Array.Empty<TranslateTextInfo>();

    public TranslateTextSet()
    {
    }

    public TranslateTextSet(string textSetKey, TranslateTextInfo?[]? translateTextInfos)
    {
        m_TextSetKey = textSetKey;
        m_TranslateTextInfos = translateTextInfos;
    }

    public string TextSetKey => m_TextSetKey;

    public TranslateTextInfo?[]? TranslateTextInfos => m_TranslateTextInfos;

    /// <summary>The first entry in <paramref name="targetLanguage"/>, else the first in <paramref name="defaultLanguage"/>, else none.</summary>
    public TranslateTextInfo? GetTextInfo(TranslateLanguage targetLanguage, TranslateLanguage defaultLanguage)
    {
        return FirstIn(targetLanguage) ?? FirstIn(defaultLanguage);
    }

    private TranslateTextInfo? FirstIn(TranslateLanguage language)
    {
        // A null array counts as having no entries, so the lookup yields none instead of failing.
        if (m_TranslateTextInfos == null) return null;
        foreach (TranslateTextInfo? info in m_TranslateTextInfos)
        {
            // Empty slots are stepped over, so the array may have gaps.
            if (info != null && info.Language == language) return info;
        }
        return null;
    }
}
