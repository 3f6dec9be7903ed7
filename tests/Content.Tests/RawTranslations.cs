/*
 * Parses a language's JSON file on its first request and keeps the result for the rest of the
 * process, so later lookups of texts, fonts and native names read no file. The accessors go
 * through Read, which settles each entry's look in layers: the file's default, then a named style,
 * then the entry's own values. A missing required property throws before the result is cached, so
 * the next call reads the file again.
 */
using System.Text.Json;
using DQ_Tool.Translate;
using Nexo.UI;

namespace Content.Tests;

/// <summary>
/// The translation files read straight from their JSON, apart from the game's loader, so a text
/// the loader would leave out still gets checked (and a fault in the loader cannot hide one).
/// </summary>
internal static class RawTranslations
{
    private static readonly Dictionary<TranslateLanguage, (Dictionary<string, (string Text, string Font, FontStyle Style)> Texts, string NativeName)> Cache = new();

    /// <summary>Key → text with the font family and style it is drawn with.</summary>
    public static Dictionary<string, (string Text, string Font, FontStyle Style)> Texts(TranslateLanguage language) => Read(language).Texts;

    public static string NativeName(TranslateLanguage language) => Read(language).NativeName;

    /// <summary>
    /// A missing key gives an empty string, the same as an empty text; use Texts where the two must
    /// be told apart.
    /// </summary>
    public static string Text(TranslateLanguage language, string key) =>
        Texts(language).TryGetValue(key, out var entry) ? entry.Text : "";

    private static (Dictionary<string, (string Text, string Font, FontStyle Style)> Texts, string NativeName) Read(TranslateLanguage language)
    {
        // The lock is held through the file read, so tests running in parallel parse a language
        // once and never change the dictionary together.
        lock (Cache)
        {
            if (Cache.TryGetValue(language, out var cached)) return cached;
            string path = Path.Combine(ContentFolder.Translations, TranslationLoader.FileNameOf(language));
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
            JsonElement root = doc.RootElement;
            JsonElement look = root.GetProperty("default");
            string font = look.GetProperty("font").GetString()!;
            FontStyle style = StyleOf(look, FontStyle.Normal);
            var styles = new Dictionary<string, JsonElement>();
            if (root.TryGetProperty("styles", out JsonElement s))
            {
                foreach (JsonProperty p in s.EnumerateObject()) styles[p.Name] = p.Value.Clone();
            }
            var texts = new Dictionary<string, (string Text, string Font, FontStyle Style)>();
            foreach (JsonProperty entry in root.GetProperty("texts").EnumerateObject())
            {
                if (entry.Value.ValueKind == JsonValueKind.String)
                {
                    texts[entry.Name] = (entry.Value.GetString()!, font, style);
                    continue;
                }
                string text = entry.Value.TryGetProperty("text", out JsonElement t) ? t.GetString() ?? "" : "";
                string entryFont = font;
                FontStyle entryStyle = style;
                // A style name that the file does not define is passed over, and the entry keeps
                // the default look.
                if (entry.Value.TryGetProperty("style", out JsonElement name) && styles.TryGetValue(name.GetString()!, out JsonElement named))
                {
                    entryFont = FontOf(named, entryFont);
                    entryStyle = StyleOf(named, entryStyle);
                }
                // The entry's own values win over the named style, and each is settled alone: an
                // entry with only a font still takes its fontStyle from the style.
                texts[entry.Name] = (text, FontOf(entry.Value, entryFont), StyleOf(entry.Value, entryStyle));
            }
            string native = root.TryGetProperty("nativeName", out JsonElement n) ? n.GetString() ?? "" : "";
            cached = (texts, native);
            Cache[language] = cached;
            return cached;
        }
    }

    private static string FontOf(JsonElement look, string inherited) =>
        look.TryGetProperty("font", out JsonElement f) ? f.GetString() ?? inherited : inherited;

    /// <summary>
    /// An absent or unknown fontStyle falls back to the inherited one; the match is case-sensitive.
    /// </summary>
    private static FontStyle StyleOf(JsonElement look, FontStyle inherited) =>
        look.TryGetProperty("fontStyle", out JsonElement f) && Enum.TryParse(f.GetString(), out FontStyle parsed) ? parsed : inherited;
}
