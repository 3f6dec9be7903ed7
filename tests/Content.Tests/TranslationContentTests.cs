/*
 * Checks the shipped translation files in two ways: through the game's loader, whose data and log
 * are shared by way of Loaded, and through RawTranslations, which sees entries the loader might
 * drop. GameTextKeys is the reference for both. English is compared with the placeholders the code
 * fills, and each language with English, so together the tests tie every translation to the code.
 * Most tests gather faults in a list and assert once, so one run shows them all.
 */
using System.Text.RegularExpressions;
using DQ_Tool.Translate;
using Nexo;

namespace Content.Tests;

public class TranslationContentTests
{
    /// <summary>
    /// The log is captured around the load itself and copied to strings before the capture is
    /// disposed, so tests can read it later.
    /// </summary>
    private static readonly Lazy<(TranslationData Data, string[] Log)> Loaded = new(() =>
    {
        using LogCapture log = Log.Capture();
        TranslationData data = TranslationLoader.Load(ContentFolder.Translations, TranslateLanguage.English, GameTextKeys.All);
        return (data, log.Entries.Select(e => e.Level + ": " + e.Message).ToArray());
    });

    public static TheoryData<TranslateLanguage> Languages()
    {
        var data = new TheoryData<TranslateLanguage>();
        foreach (TranslateLanguage language in Enum.GetValues<TranslateLanguage>()) data.Add(language);
        return data;
    }

    /// <summary>
    /// Takes the index and ignores a format after it: "{0:0.0}" counts as 0.
    /// </summary>
    private static readonly Regex Placeholder = new(@"\{(\d+)[^{}]*\}");

    /// <summary>
    /// Doubled braces are removed first because they print a literal brace: "{{0}} {1}" becomes "0
    /// {1}" and yields only 1. As a set, the result ignores order and repeats, so a translation may
    /// move or reuse a placeholder.
    /// </summary>
    private static SortedSet<int> PlaceholdersOf(string text) =>
        new(Placeholder.Matches(text.Replace("{{", "").Replace("}}", "")).Select(m => int.Parse(m.Groups[1].Value)));

    [Fact]
    public void The_game_loads_the_translations_without_a_single_complaint()
    {
        Assert.True(Loaded.Value.Log.Length == 0, "The translation loader reported:\n" + string.Join("\n", Loaded.Value.Log));
        TranslationData data = Loaded.Value.Data;
        Assert.Equal(Enum.GetValues<TranslateLanguage>(), data.LoadedLanguages);
        foreach (TranslateLanguage language in Enum.GetValues<TranslateLanguage>())
        {
            Assert.NotNull(data.DefaultTextSet.TranslateTextInfos?.FirstOrDefault(i => i?.Language == language));
            foreach (string key in GameTextKeys.All)
                Assert.True(data.Find(key)?.TranslateTextInfos?.Any(i => i?.Language == language) == true, key + " has no " + language + " record");
        }
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_key_has_a_non_empty_text_with_the_placeholders_of_English(TranslateLanguage language)
    {
        var faults = new List<string>();
        var texts = RawTranslations.Texts(language);
        foreach (string key in GameTextKeys.All)
        {
            if (!texts.TryGetValue(key, out var entry))
            {
                faults.Add(key + ": missing");
                continue;
            }
            if (string.IsNullOrWhiteSpace(entry.Text))
            {
                faults.Add(key + ": empty");
                continue;
            }
            if (entry.Text != entry.Text.Trim()) faults.Add(key + ": spaces at the start or end");
            SortedSet<int> own = PlaceholdersOf(entry.Text);
            SortedSet<int> english = PlaceholdersOf(RawTranslations.Text(TranslateLanguage.English, key));
            if (!own.SetEquals(english))
                faults.Add(key + ": placeholders {" + string.Join("},{", own) + "} but English has {" + string.Join("},{", english) + "}");
        }
        // The reverse check: a text in the file that the key list does not know is a fault too.
        foreach (string key in texts.Keys.Except(GameTextKeys.All)) faults.Add(key + ": not a key of the game");
        if (string.IsNullOrWhiteSpace(RawTranslations.NativeName(language))) faults.Add("no \"nativeName\"");
        Assert.True(faults.Count == 0, TranslationLoader.FileNameOf(language) + ":\n" + string.Join("\n", faults));
    }

    [Fact]
    public void English_has_placeholders_exactly_where_the_code_fills_them()
    {
        var faults = new List<string>();
        foreach (string key in GameTextKeys.All)
        {
            // The code replaces this text before showing it, so its placeholders carry no rule.
            if (key == GameTextKeys.LookOnly) continue;
            // A key absent from Filled must have no placeholders at all. A key missing from the
            // English file reads as empty here and is reported by the per-language test.
            int[] expected = GameTextKeys.Filled.GetValueOrDefault(key, Array.Empty<int>());
            SortedSet<int> found = PlaceholdersOf(RawTranslations.Text(TranslateLanguage.English, key));
            if (!found.SetEquals(expected))
                faults.Add(key + ": has {" + string.Join("},{", found) + "}, the code fills {" + string.Join("},{", expected) + "}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_game_is_called_Lumaze_in_every_language(TranslateLanguage language)
    {
        Assert.Equal("Lumaze", RawTranslations.Text(language, "TitleName"));
        Assert.Equal("Lumaze", RawTranslations.Text(language, "Title_Title"));
    }
}
