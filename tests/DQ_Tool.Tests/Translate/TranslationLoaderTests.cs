/*
 * Pins down how TranslationLoader.Load turns a folder of per-language JSON files into
 * TranslationData, and what it logs when a file, key or look field is faulty. The tests start from
 * one good English and one good German text, damage a piece of the German one or remove the
 * English one, and load the folder. They then read the result either from the data itself or
 * through a TranslateManager set to German, where a lost text must fall back to English. Captured
 * log lines are compared by fragments, so their wording is part of what is tested.
 */
using CsCheck;
using DQ_Tool.Translate;
using DQ_Tool.UI;
using Nexo;
using Nexo.Hosting;
using Nexo.Platform;
using Nexo.UI;
using DQ_Tool.Tests.TestSupport;

namespace DQ_Tool.Tests.Translate;

public class TranslationLoaderTests : ToolkitTest
{
    /// <summary>
    /// The reference file: A has two placeholders and no look of its own, B combines a style with a
    /// colour of its own, and C is plain text. Expected values such as 56, 64 and Noto Sans
    /// throughout the tests come from here, so a change here must be carried into them.
    /// </summary>
    private const string English = """
        {
          "language": "English",
          "nativeName": "English",
          "default": { "font": "Noto Sans", "fontSize": 40, "minFontSize": 20, "maxFontSize": 44, "alignment": "Center", "color": "#FFFFFF", "bestFit": true },
          "styles": { "heading": { "fontStyle": "Bold", "fontSize": 56, "maxFontSize": 64 } },
          "texts": {
            "A": "{0} of {1}",
            "B": { "text": "Title", "style": "heading", "color": "#FF0000" },
            "C": "Plain"
          }
        }
        """;

    /// <summary>
    /// The arguments are raw JSON pasted into the file, so callers can pass a number, an object or
    /// broken text. A null c drops key C together with its leading comma, which keeps the JSON
    /// valid. The default look sets only the minimum size of 18, so the other look values have to
    /// come from English.
    /// </summary>
    private static string German(string a = "\"{1} von {0}\"", string b = "{ \"text\": \"Titel\", \"style\": \"heading\" }",
        string? c = "\"Schlicht\"") => $$"""
        {
          "language": "German",
          "nativeName": "Deutsch",
          "default": { "minFontSize": 18 },
          "styles": { "heading": { "fontStyle": "Bold", "fontSize": 56 } },
          "texts": { "A": {{a}}, "B": {{b}}{{(c == null ? "" : ", \"C\": " + c)}} }
        }
        """;

    /// <summary>
    /// Puts the loaded data and the current language on the manager that GetInstance returns, so
    /// that GetTextSet then answers from this test's folder.
    /// </summary>
    private static TranslateManager Manager(TranslationData data, TranslateLanguage current)
    {
        TranslateManager tm = TranslateManager.GetInstance();
        tm.SetTranslations(data);
        tm.m_CurrentTranslateLanguage = current;
        return tm;
    }

    private static HeadlessHost Host() => ToolkitTest.NewHost(new LanguageAppServices(DeviceLanguage.English));

    [Fact]
    public void A_good_folder_yields_every_record_with_its_look_and_logs_nothing()
    {
        using var host = Host();
        using var folder = new TranslationFolder().With("en.json", English).With("de.json", German());
        using LogCapture log = Log.Capture();

        TranslationData data = TranslationLoader.Load(folder.Path);

        // Only the ten languages this folder leaves out are mentioned.
        Assert.Equal(10, log.Entries.Count);
        // The capture covers every level, so this also proves that the two good files cause no
        // message of their own.
        Assert.All(log.Entries, e => Assert.Contains(".json is missing; every ", e.Message));
        Assert.Equal(new[] { "A", "B", "C" }, data.TextSets.Select(s => s.TextSetKey));
        Assert.Equal(new[] { TranslateLanguage.English, TranslateLanguage.German }, data.LoadedLanguages);
        Assert.Equal("Deutsch", data.NativeNames[TranslateLanguage.German]);

        TranslateTextInfo plain = data.Find("A")!.GetTextInfo(TranslateLanguage.English, TranslateLanguage.English)!;
        // An entry written as a bare string has no look of its own and is marked as using the
        // default one.
        Assert.True(plain.UseDefaultTextSet);
        TextSet title = data.Find("B")!.GetTextInfo(TranslateLanguage.English, TranslateLanguage.English)!.TextSet!;
        // Three layers meet in B: font, minimum 20 and centring come from the default look, bold,
        // 56 and 64 from the heading style, and red from the entry's own colour, which wins over
        // the default white.
        Assert.Equal(("Title", "Noto Sans", FontStyle.Bold, 56, 20, 64, TextAlign.Center, Rgba.Red),
            (title.Text, title.Font, title.FontStyle, title.FontSize, title.MinFontSize, title.MaxFontSize, title.Alignment, title.Color));

        // A language's default look builds on the default language's: German changes only the minimum.
        TextSet germanLook = data.DefaultTextSet.GetTextInfo(TranslateLanguage.German, TranslateLanguage.English)!.TextSet!;
        Assert.Equal(("", "Noto Sans", 40, 18, 44), (germanLook.Text, germanLook.Font, germanLook.FontSize, germanLook.MinFontSize, germanLook.MaxFontSize));
        TextSet germanTitle = data.Find("B")!.GetTextInfo(TranslateLanguage.German, TranslateLanguage.English)!.TextSet!;
        // German B is bold through the German heading style, has the minimum 18 of the German
        // default and is white through the English default. The red of the English entry does not
        // carry over, because it belongs to that entry and not to a look German builds on.
        Assert.Equal((FontStyle.Bold, 18, Rgba.White), (germanTitle.FontStyle, germanTitle.MinFontSize, germanTitle.Color));

        TranslateManager tm = Manager(data, TranslateLanguage.German);
        TextSet? a = tm.GetTextSet("A");
        // A has no look of its own, so the manager must give it the German default with its
        // minimum of 18. Its placeholders stand in the opposite order to English, which is
        // allowed.
        Assert.Equal(("{1} von {0}", 18), (a?.Text, a?.MinFontSize));
    }

    /// <summary>
    /// Each row holds the fault's name, the German file (null means it is not written), a fragment
    /// of the one expected log line, the key to look up and the text it must give. Malformed files
    /// lose all their texts, the later rows only the named key. Placeholders are compared as a set:
    /// {0} alone or an extra {2} is refused, while a changed order passes.
    /// </summary>
    public static TheoryData<string, string?, string, string, string> BrokenGermanFiles => new()
    {
        { "missing file", null, "de.json is missing; every German text falls back to English.", "A", "{0} of {1}" },
        { "malformed JSON", "{ \"texts\": { \"A\": \"x\", }", "de.json is malformed (line 1", "A", "{0} of {1}" },
        { "not an object", "[ \"A\" ]", "de.json is malformed: it must hold one JSON object", "C", "Plain" },
        { "no texts", "{ \"default\": {} }", "de.json is malformed: it has no \"texts\" object", "C", "Plain" },
        { "missing key", German(c: null), "de.json has no text for \"C\"; the English text is used.", "C", "Plain" },
        { "placeholder lost", German(a: "\"{0} von\""), "de.json \"A\": the placeholders {0} differ from English's {0} {1}; the English text is used.", "A", "{0} of {1}" },
        { "placeholder added", German(a: "\"{0} von {1} ({2})\""), "de.json \"A\": the placeholders {0} {1} {2} differ from English's {0} {1}", "A", "{0} of {1}" },
        { "lone brace", German(c: "\"Schlicht }\""), "de.json \"C\": a brace does not form a placeholder such as {0}; the English text is used.", "C", "Plain" },
        { "empty text", German(c: "\"  \""), "de.json \"C\": the text is empty; the English text is used.", "C", "Plain" },
        { "number entry", German(c: "5"), "de.json \"C\": an entry must be a text or an object with \"text\"; the English text is used.", "C", "Plain" },
        { "entry without text", German(b: "{ \"style\": \"heading\" }"), "de.json \"B\": the entry has no \"text\"; the English text is used.", "B", "Title" },
    };

    [Theory]
    [MemberData(nameof(BrokenGermanFiles))]
    public void A_fault_is_one_log_line_naming_file_and_key_and_the_key_falls_back_to_English(
        string fault, string? german, string expectedLine, string key, string expectedText)
    {
        using var host = Host();
        using var folder = new TranslationFolder().With("en.json", English);
        // With a null text no de.json is written, which is the missing file case.
        if (german != null) folder.With("de.json", german);
        using LogCapture log = Log.Capture();

        TranslationData data = TranslationLoader.Load(folder.Path);

        // The languages that have no file log lines too, so only those about de.json are counted.
        // Exactly one is allowed: a fault reported twice, or once more for its consequences, fails
        // here.
        string[] lines = log.Entries.Select(e => e.Message).Where(m => m.Contains("de.json")).ToArray();
        Assert.True(lines.Length == 1, fault + ": expected one line about de.json, got: " + string.Join(" | ", lines));
        Assert.Contains(expectedLine, lines[0]);
        // A damaged German file is a warning at most, since English can still stand in for it.
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal(expectedText, Manager(data, TranslateLanguage.German).GetTextSet(key)?.Text);
    }

    /// <summary>
    /// Only A is damaged, as it lacks {1}. B and C must still come out in German, which shows that
    /// the fallback works key by key and not for the whole file.
    /// </summary>
    [Fact]
    public void The_other_German_texts_survive_a_fault_in_one_of_them()
    {
        using var host = Host();
        using var folder = new TranslationFolder().With("en.json", English).With("de.json", German(a: "\"{0}\""));

        TranslateManager tm = Manager(TranslationLoader.Load(folder.Path), TranslateLanguage.German);

        Assert.Equal("{0} of {1}", tm.GetTextSet("A")?.Text);
        Assert.Equal("Titel", tm.GetTextSet("B")?.Text);
        Assert.Equal("Schlicht", tm.GetTextSet("C")?.Text);
    }

    /// <summary>
    /// Each row adds one bad field to German B. The values reported as kept are those B already has
    /// from its layers: 56 and Bold from the heading style, Center and Noto Sans from the English
    /// default. The alignment "4" is there because .NET enum parsing accepts digits as well as
    /// names.
    /// </summary>
    [Theory]
    [InlineData("\"fontSize\": \"big\"", "\"fontSize\" must be a whole number from 1 to 1000; the value 56 is kept.")]
    [InlineData("\"fontSize\": 0", "\"fontSize\" must be a whole number from 1 to 1000")]
    [InlineData("\"alignment\": \"Middle\"", "\"alignment\" must be one of TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight; the value Center is kept.")]
    [InlineData("\"alignment\": \"4\"", "\"alignment\" must be one of")]
    [InlineData("\"fontStyle\": \"Heavy\"", "\"fontStyle\" must be one of Normal, Bold, Italic, BoldAndItalic; the value Bold is kept.")]
    [InlineData("\"color\": \"red\"", "\"color\" must be \"#RRGGBB\" or \"#RRGGBBAA\"")]
    [InlineData("\"bestFit\": \"yes\"", "\"bestFit\" must be true or false")]
    [InlineData("\"font\": \"\"", "\"font\" must be a font family name; the value Noto Sans is kept.")]
    [InlineData("\"fontSise\": 30", "\"fontSise\" is not a look field and is ignored.")]
    [InlineData("\"style\": \"huge\"", "de.json \"B\": there is no style \"huge\"; the default look is used.")]
    [InlineData("\"minFontSize\": 70", "\"minFontSize\" 70 is above \"maxFontSize\" 64; the two are swapped.")]
    public void A_bad_look_field_is_reported_and_the_entry_keeps_its_text_and_other_fields(string field, string expectedLine)
    {
        using var host = Host();
        // The heading style gains a maximum of 64, without which B would inherit 44 from the
        // English default and the row with minimum 70 would report another number. Replace looks
        // for the exact text, so a change of spacing in German would turn this into a no-op
        // without any error.
        string german = German(b: "{ \"text\": \"Titel\", \"style\": \"heading\", " + field + " }")
            .Replace("\"heading\": { \"fontStyle\": \"Bold\", \"fontSize\": 56 }", "\"heading\": { \"fontStyle\": \"Bold\", \"fontSize\": 56, \"maxFontSize\": 64 }");
        using var folder = new TranslationFolder().With("en.json", English).With("de.json", german);
        using LogCapture log = Log.Capture();

        TranslationData data = TranslationLoader.Load(folder.Path);

        // Single also fails on a second warning, so one bad field must not set off further
        // messages about de.json.
        string line = Assert.Single(log.Warnings, w => w.Contains("de.json"));
        Assert.Contains("de.json \"B\"", line);
        Assert.Contains(expectedLine, line);
        TextSet? title = Manager(data, TranslateLanguage.German).GetTextSet("B");
        Assert.Equal("Titel", title?.Text);
        // In the last row 70 and 64 change places, giving a minimum of 64 and a maximum of 70. The
        // other rows must keep the order as well.
        Assert.True(title!.MinFontSize <= title.MaxFontSize);
    }

    [Fact]
    public void Bytes_that_are_not_UTF8_are_reported_and_German_falls_back()
    {
        using var host = Host();
        // The bytes 0xFF and 0xFE never occur in UTF-8. The file is written as bytes because a
        // string would be encoded correctly.
        using var folder = new TranslationFolder().With("en.json", English).WithBytes("de.json", new byte[] { 0x7B, 0xFF, 0xFE, 0x7D });
        using LogCapture log = Log.Capture();

        TranslationData data = TranslationLoader.Load(folder.Path);

        Assert.Contains(log.Warnings, w => w.Contains("de.json is not UTF-8 text; every German text falls back to English."));
        Assert.Equal("Plain", Manager(data, TranslateLanguage.German).GetTextSet("C")?.Text);
    }

    [Fact]
    public void Expected_keys_report_what_the_default_language_lacks_and_keys_and_files_no_one_uses()
    {
        using var host = Host();
        using var folder = new TranslationFolder().With("en.json", English)
            .With("de.json", German(c: "\"Schlicht\", \"Z\": \"Übrig\"")).With("pl.json", "{}");
        using LogCapture log = Log.Capture();

        // D is expected but is in neither file, so both files must report it, each with its own
        // consequence: German can use English, while English has nothing to fall back to.
        TranslationLoader.Load(folder.Path, TranslateLanguage.English, new[] { "A", "B", "C", "D" });

        Assert.Contains(log.Warnings, w => w.Contains("en.json has no text for \"D\"; the key shows no text in languages that lack it."));
        Assert.Contains(log.Warnings, w => w.Contains("de.json has no text for \"D\"; the English text is used."));
        Assert.Contains(log.Warnings, w => w.Contains("de.json \"Z\": no text of the game uses this key; it is kept but never shown."));
        Assert.Contains(log.Warnings, w => w.StartsWith("Translations: pl.json is not the file of any of the game's languages"));
    }

    [Fact]
    public void A_missing_folder_or_default_language_file_is_reported_and_nothing_throws()
    {
        using var host = Host();
        using LogCapture log = Log.Capture();

        TranslationData none, nullFolder;
        // One expected error for each of the two loads inside the scope: a path that does not
        // exist, and a null path, which is reported as (none).
        using (ExpectErrors("lumaze-no-such-folder does not exist; no texts can be shown.", "the folder (none) does not exist"))
        {
            none = TranslationLoader.Load(Path.Combine(Path.GetTempPath(), "lumaze-no-such-folder"));
            nullFolder = TranslationLoader.Load(null);
        }

        Assert.Empty(none.TextSets);
        Assert.Empty(nullFolder.TextSets);

        using var folder = new TranslationFolder().With("de.json", German());
        TranslationData germanOnly = TranslationLoader.Load(folder.Path);
        Assert.Contains(log.Warnings, w => w.Contains("en.json is missing; English is the fallback language"));
        // Without English there is no fallback, yet texts that German has itself must still be
        // shown.
        Assert.Equal("Titel", Manager(germanOnly, TranslateLanguage.German).GetTextSet("B")?.Text);
    }

    [Fact]
    public void A_randomly_damaged_German_file_never_throws_and_every_key_still_has_a_text()
    {
        using var host = Host();
        using var folder = new TranslationFolder().With("en.json", English);
        string good = German();
        // Mostly characters with a meaning in JSON, so that a hit is likely to break the structure
        // as well as a text.
        const string damage = "{}[]\",:\\0a \u00FF";

        // Each sample replaces one to four characters, starting at a random place, with a single
        // damaging one. With at 10 and cut 2, characters 10 to 12 go and one comes in. Math.Min
        // keeps the cut inside the string near its end.
        Gen.Select(Gen.Int[0, good.Length - 1], Gen.Int[0, damage.Length - 1], Gen.Int[0, 3])
            .Sample((at, with, cut) =>
            {
                string broken = good[..at] + damage[with] + good[Math.Min(good.Length, at + 1 + cut)..];
                folder.With("de.json", broken);
                TranslationData data = TranslationLoader.Load(folder.Path);
                TranslateManager tm = Manager(data, TranslateLanguage.German);
                foreach (string key in new[] { "A", "B", "C" })
                {
                    TextSet? set = tm.GetTextSet(key);
                    // The text may be German, altered German or English, depending on what the
                    // damage hit. Only a missing or blank text counts as a failure.
                    Assert.False(string.IsNullOrWhiteSpace(set?.Text), "key " + key + " lost its text after: " + broken);
                }
            }, iter: 300, threads: 1);
    }
    // Without its fallback language the game would show no text at all, its privacy question included.
    [Theory]
    [InlineData("missing")]
    [InlineData("malformed")]
    [InlineData("not UTF-8")]
    [InlineData("no folder")]
    public void A_fallback_file_that_cannot_be_used_is_replaced_by_the_built_in_one(string damage)
    {
        using var host = Host();
        // German leaves out C, so that C can only come from the built-in English.
        using var folder = new TranslationFolder().With("de.json", German(c: null));
        // The first 40 characters end long before the closing brace, so the JSON is incomplete.
        if (damage == "malformed") folder.With("en.json", English[..40]);
        if (damage == "not UTF-8") folder.WithBytes("en.json", [0x7B, 0xFF, 0xFE, 0x7D]);
        string path = damage == "no folder" ? System.IO.Path.Combine(folder.Path, "absent") : folder.Path;
        using LogCapture log = Log.Capture();

        TranslationData data;
        // Only a missing folder is expected to log an error. A using statement accepts null, so
        // the other cases run without that scope.
        using (damage == "no folder" ? ExpectErrors("only the English texts built into the game can be shown") : null)
            data = TranslationLoader.Load(path, builtInDefault: () => System.Text.Encoding.UTF8.GetBytes(English));

        Assert.Contains(log.Entries, e => e.Message.Contains("built into the game", StringComparison.Ordinal));
        Assert.Equal(new[] { "A", "B", "C" }, data.TextSets.Select(s => s.TextSetKey));
        TranslateManager tm = Manager(data, TranslateLanguage.German);
        // German still comes from its file, and a key it lacks falls back to the built-in English.
        Assert.Equal("Plain", tm.GetTextSet("C")!.Text);
        // In the absent folder the German file is not found either, so even B is English there.
        Assert.Equal(damage == "no folder" ? "Title" : "Titel", tm.GetTextSet("B")!.Text);
    }

    [Fact]
    public void A_good_fallback_file_is_used_and_the_built_in_one_is_never_read()
    {
        using var host = Host();
        using var folder = new TranslationFolder().With("en.json", English);
        bool read = false;

        // The delegate only records that it was called, so the flag shows whether the loader asked
        // for the built-in texts although en.json was good.
        TranslationData data = TranslationLoader.Load(folder.Path, builtInDefault: () => { read = true; return null; });

        Assert.False(read);
        Assert.Equal(new[] { TranslateLanguage.English }, data.LoadedLanguages);
    }
}
