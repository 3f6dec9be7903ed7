namespace DQ_Tool.Translate;

/// <summary>What the translation files yield: the records <see cref="TranslateManager"/> works on.</summary>
public sealed class TranslationData
{
    /// <summary>The key of <see cref="DefaultTextSet"/>; no text of the game uses it.</summary>
    public const string DefaultTextSetKey = "DefaultTextSet";

    /// <summary>Each language's default look, one entry per language whose file gave one.</summary>
    public TranslateTextSet DefaultTextSet { get; } = new(DefaultTextSetKey, Array.Empty<TranslateTextInfo>());

    /// <summary>One record per key, in the order of the expected keys (or of the default language's file).</summary>
    public List<TranslateTextSet> TextSets { get; } = new();

    /// <summary>Each loaded language's name in its own words ("Deutsch", "日本語"), for the language chooser.</summary>
    public Dictionary<TranslateLanguage, string> NativeNames { get; } = new();

    /// <summary>The languages whose file was read; the others fall back to the default language.</summary>
    public List<TranslateLanguage> LoadedLanguages { get; } = new();

    /// <summary>The first record of <paramref name="key"/>, or none.</summary>
    public TranslateTextSet? Find(string key) => TextSets.Find(s => s.TextSetKey == key);
}
