using DQ_Tool.UI;

namespace DQ_Tool.Translate;

/// <summary>One language file as read, before it is checked against the default language.</summary>
internal sealed class TranslationFile
{
    public TranslationFile(TranslateLanguage language, string fileName)
    {
        Language = language;
        FileName = fileName;
    }

    public TranslateLanguage Language { get; }

    public string FileName { get; }

    /// <summary>The language's own default look; none when the file gave none (the default language's is used).</summary>
    public TextSet? DefaultLook { get; set; }

    public string? NativeName { get; set; }

    /// <summary>The entries in file order, one per key.</summary>
    public List<KeyValuePair<string, TranslateTextInfo>> Entries { get; } = new();

    /// <summary>Keys whose entry was left out for a reported fault.</summary>
    public HashSet<string> DroppedKeys { get; } = new();

    public TranslateTextInfo? Find(string key)
    {
        foreach (KeyValuePair<string, TranslateTextInfo> entry in Entries)
        {
            if (entry.Key == key) return entry.Value;
        }
        return null;
    }
}
