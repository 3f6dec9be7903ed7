/*
 * Covers the translation manager in two halves: choosing the current language, and looking up the
 * text record for a key. The first half starts the manager from a stored number or the machine's
 * language and counts change events. The second half fills the manager's fields directly and
 * checks which record a lookup returns, including the shared default-look record that lookups
 * overwrite. Every test opens its own host before fetching the manager, with application services
 * that report a chosen system language.
 */
using DQ_Tool.Translate;
using DQ_Tool.UI;
using Nexo;
using Nexo.Hosting;
using Nexo.Platform;
using DQ_Tool.Tests.TestSupport;

namespace DQ_Tool.Tests.Translate;

public class TranslateManagerTests : ToolkitTest
{
    /// <summary>
    /// Fetches the manager, sets its default language and counts its change events. The counter is
    /// a one-element array, so the caller sees events raised after this method has returned.
    /// </summary>
    private static TranslateManager NewManager(out int[] changes)
    {
        TranslateManager tm = TranslateManager.GetInstance();
        // German, so a fall back to the default language and a fall back to English look different.
        tm.m_DefaultLanguage = TranslateLanguage.German;
        // A lambda cannot capture an out parameter, so the listener works on this local, which
        // refers to the same array.
        int[] count = { 0 };
        tm.OnChangeTranslateLanguage.AddListener(() => count[0]++);
        changes = count;
        return tm;
    }

    /// <summary>
    /// A stored number of -1 means no choice, and the system language decides, with English for
    /// languages that are not offered. Any other number outside 0 to 11 gives the default language
    /// without asking the system: 12 on a Japanese machine ends in German, not Japanese. A valid
    /// number wins over the system, so 1 on a French machine gives Japanese.
    /// </summary>
    [Theory]
    [InlineData(-1, DeviceLanguage.Polish, TranslateLanguage.English)]
    [InlineData(-1, DeviceLanguage.Latvian, TranslateLanguage.English)]
    [InlineData(-1, DeviceLanguage.Unknown, TranslateLanguage.English)]
    [InlineData(-1, DeviceLanguage.ChineseTraditional, TranslateLanguage.ChineseTraditional)]
    [InlineData(-1, DeviceLanguage.Chinese, TranslateLanguage.ChineseSimplified)]
    [InlineData(-1, DeviceLanguage.Hindi, TranslateLanguage.English)]
    [InlineData(-1, DeviceLanguage.Korean, TranslateLanguage.Korean)]
    [InlineData(12, DeviceLanguage.Japanese, TranslateLanguage.German)]
    [InlineData(-2, DeviceLanguage.Japanese, TranslateLanguage.German)]
    [InlineData(int.MinValue, DeviceLanguage.Japanese, TranslateLanguage.German)]
    [InlineData(1, DeviceLanguage.French, TranslateLanguage.Japanese)]
    [InlineData(11, DeviceLanguage.English, TranslateLanguage.Hindi)]
    public void Init_takes_the_stored_choice_or_else_the_system_language(int langId, DeviceLanguage system, TranslateLanguage expected)
    {
        using var host = ToolkitTest.NewHost(new LanguageAppServices(system));
        TranslateManager tm = NewManager(out int[] changes);
        Assert.False(tm.IsInit);

        tm.Init(langId);

        Assert.True(tm.IsInit);
        Assert.Equal(expected, tm.CurrentTranslateLanguage);
        // The manager starts in English, so ending there is no change and raises no event.
        Assert.Equal(expected == TranslateLanguage.English ? 0 : 1, changes[0]);
    }

    [Fact]
    public void Init_to_the_current_language_raises_no_event_yet_marks_the_manager_initialised()
    {
        using var host = ToolkitTest.NewHost(new LanguageAppServices(DeviceLanguage.Japanese));
        TranslateManager tm = NewManager(out int[] changes);
        // Written straight to the field, so the switch to Japanese is not counted as a change.
        tm.m_CurrentTranslateLanguage = TranslateLanguage.Japanese;

        tm.Init(-1);
        Assert.True(tm.IsInit);
        Assert.Equal(0, changes[0]);

        // The number 1 also stands for Japanese, so a repeated Init that lands on the current
        // language stays silent too.
        tm.Init(1);
        Assert.Equal(0, changes[0]);
        Assert.Equal(TranslateLanguage.Japanese, tm.CurrentTranslateLanguage);
    }

    [Fact]
    public void ChangeTranslateLanguage_raises_once_per_real_change_and_refuses_a_value_that_is_no_language()
    {
        using var host = ToolkitTest.NewHost(new LanguageAppServices(DeviceLanguage.English));
        TranslateManager tm = NewManager(out int[] changes);
        using LogCapture log = Log.Capture();

        tm.ChangeTranslateLanguage(TranslateLanguage.Korean);
        tm.ChangeTranslateLanguage(TranslateLanguage.Korean);
        tm.ChangeTranslateLanguage((TranslateLanguage)12);

        // Of the three calls only the first counts: the second asks for the current language, and
        // the third is refused with a warning that leaves Korean in place.
        Assert.Equal(1, changes[0]);
        Assert.Equal(TranslateLanguage.Korean, tm.CurrentTranslateLanguage);
        Assert.Equal(TranslateLanguage.Korean, tm.GetLanguageFromID(tm.GetIDFromLanguage(tm.CurrentTranslateLanguage)));
        Assert.Contains(log.Warnings, w => w.Contains("no language 12"));
    }

    [Fact]
    public void No_system_language_is_ever_read_as_Hindi()
    {
        using var host = ToolkitTest.NewHost(new LanguageAppServices(DeviceLanguage.English));
        TranslateManager tm = TranslateManager.GetInstance();
        // Goes through the whole enumeration, so a device language added later is checked as well.
        // Hindi can still be reached through a stored 11.
        foreach (DeviceLanguage device in Enum.GetValues<DeviceLanguage>())
        {
            TranslateLanguage language = tm.GetLanguageFromSystemLanguage(device);
            Assert.True(Enum.IsDefined(language));
            Assert.NotEqual(TranslateLanguage.Hindi, language);
        }
    }

    [Fact]
    public void Identifiers_round_trip_and_anything_else_maps_to_the_default_language_or_minus_one()
    {
        using var host = ToolkitTest.NewHost(new LanguageAppServices(DeviceLanguage.English));
        TranslateManager tm = NewManager(out _);

        // The numbers 0 to 11 are the complete valid range; the first value beyond each end is
        // tried below.
        for (int n = 0; n <= 11; n++) Assert.Equal(n, tm.GetIDFromLanguage(tm.GetLanguageFromID(n)));
        foreach (int outside in new[] { -1, 12, 99, int.MaxValue, int.MinValue })
            Assert.Equal(TranslateLanguage.German, tm.GetLanguageFromID(outside));
        // The two directions fail differently: an unknown number becomes the default language,
        // while an undefined language becomes -1, the same number Init reads as no stored choice.
        Assert.Equal(-1, tm.GetIDFromLanguage((TranslateLanguage)12));
        Assert.Equal(-1, tm.GetIDFromLanguage((TranslateLanguage)(-1)));
    }

    // ---- lookups ----

    private static TextSet Look(string font, string text = "") => new() { Font = font, Text = text, FontSize = 40 };

    /// <summary>
    /// Builds an entry that brings its own look, so a lookup returns the entry's own record.
    /// </summary>
    private static TranslateTextInfo Own(TranslateLanguage language, string text, string font = "Own") =>
        new(language, useDefaultTextSet: false, Look(font, text));

    /// <summary>
    /// Builds an entry that borrows the default look. Its own font "Entry" should show up only when
    /// no default look exists.
    /// </summary>
    private static TranslateTextInfo Plain(TranslateLanguage language, string text) =>
        new(language, useDefaultTextSet: true, Look("Entry", text));

    /// <summary>
    /// Fills the manager without Init or ChangeTranslateLanguage, so the tests control its state
    /// exactly. Default looks exist for English and Japanese only, which lets a test pick Korean to
    /// get a language without one.
    /// </summary>
    private static TranslateManager WithData(TranslateLanguage current, params TranslateTextSet?[] sets)
    {
        TranslateManager tm = TranslateManager.GetInstance();
        tm.m_DefaultLanguage = TranslateLanguage.English;
        tm.m_CurrentTranslateLanguage = current;
        tm.m_DefaultTextSet = new TranslateTextSet("DefaultTextSet", new TranslateTextInfo?[]
        {
            new(TranslateLanguage.English, false, Look("Noto Sans")),
            new(TranslateLanguage.Japanese, false, Look("Noto Sans CJK JP")),
        });
        tm.m_TranslaterTextSets = sets.ToList();
        return tm;
    }

    [Fact]
    public void A_key_found_only_in_the_default_language_returns_that_entry()
    {
        using var host = ToolkitTest.NewHost(new LanguageAppServices(DeviceLanguage.English));
        // The null set and the null entry are deliberate: a lookup has to step over both and still
        // find the later keys.
        TranslateManager tm = WithData(TranslateLanguage.Japanese,
            null,
            new TranslateTextSet("Only", new TranslateTextInfo?[] { null, Own(TranslateLanguage.English, "only English") }),
            new TranslateTextSet("Both", new TranslateTextInfo?[] { Own(TranslateLanguage.English, "Yes"), Own(TranslateLanguage.Japanese, "はい") }));

        // Japanese is current but this key has no Japanese entry, so the default language's entry
        // is used; "Both" has one and does not fall back.
        Assert.Equal("only English", tm.GetTextSet("Only")?.Text);
        Assert.Equal("はい", tm.GetTextSet("Both")?.Text);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("both")]
    [InlineData("Missing")]
    public void Unknown_empty_or_differently_cased_keys_return_none(string? key)
    {
        using var host = ToolkitTest.NewHost(new LanguageAppServices(DeviceLanguage.English));
        TranslateManager tm = WithData(TranslateLanguage.English,
            new TranslateTextSet("Both", new TranslateTextInfo?[] { Own(TranslateLanguage.English, "Yes") }),
            new TranslateTextSet("Japanese only", new TranslateTextInfo?[] { Own(TranslateLanguage.Japanese, "はい") }));

        // Key comparison is case-sensitive, so "both" does not find "Both", and a null or empty
        // key gives null rather than an exception.
        Assert.Null(tm.GetTextSet(key));
        // A key with neither the current nor the default language has nothing to show either.
        Assert.Null(tm.GetTextSet("Japanese only"));
    }

    [Fact]
    public void Two_default_look_keys_in_a_row_return_the_one_shared_record_holding_the_second_text()
    {
        using var host = ToolkitTest.NewHost(new LanguageAppServices(DeviceLanguage.English));
        TranslateTextInfo yes = Plain(TranslateLanguage.Japanese, "はい");
        TranslateManager tm = WithData(TranslateLanguage.Japanese,
            new TranslateTextSet("Yes", new TranslateTextInfo?[] { yes }),
            new TranslateTextSet("No", new TranslateTextInfo?[] { Plain(TranslateLanguage.Japanese, "いいえ") }));

        // This is the Japanese default-look record with the entry's text written into it. The next
        // such lookup in the same language overwrites that text, so a caller must use the result
        // before asking for another key.
        TextSet? first = tm.GetTextSet("Yes");
        Assert.Equal("はい", first?.Text);
        TextSet? second = tm.GetTextSet("No");

        Assert.Same(first, second);
        // The variable from the first lookup now reads the second key's text, because both refer
        // to one object.
        Assert.Equal("いいえ", first!.Text);
        Assert.Equal("Noto Sans CJK JP", second!.Font);
        // The returned object is the manager's stored default look itself, not a copy, so changing
        // it would change later lookups.
        Assert.Same(tm.m_DefaultTextSet!.GetTextInfo(TranslateLanguage.Japanese, TranslateLanguage.English)!.TextSet, second);
        // Only the shared record is written; the entry itself keeps its text.
        Assert.Equal("はい", yes.TextSet!.Text);
    }

    [Fact]
    public void A_default_look_key_takes_the_default_languages_look_when_its_own_language_has_none()
    {
        using var host = ToolkitTest.NewHost(new LanguageAppServices(DeviceLanguage.English));
        TranslateManager tm = WithData(TranslateLanguage.Korean,
            new TranslateTextSet("Yes", new TranslateTextInfo?[] { Plain(TranslateLanguage.Korean, "예") }));

        TextSet? set = tm.GetTextSet("Yes");

        Assert.Equal("예", set?.Text);
        // Text and look are resolved separately: the text comes from the Korean entry, while the
        // font comes from the English default look because Korean has none.
        Assert.Equal("Noto Sans", set?.Font);
    }

    [Fact]
    public void Without_any_default_look_a_default_look_key_returns_its_own_record()
    {
        using var host = ToolkitTest.NewHost(new LanguageAppServices(DeviceLanguage.English));
        TranslateTextInfo yes = Plain(TranslateLanguage.English, "Yes");
        TranslateManager tm = WithData(TranslateLanguage.English, new TranslateTextSet("Yes", new TranslateTextInfo?[] { yes }));
        // Cleared after WithData, which would otherwise have put the default looks back.
        tm.m_DefaultTextSet = null;

        // With no shared record to write into, the entry's own record is returned as the same
        // object, including its own font.
        Assert.Same(yes.TextSet, tm.GetTextSet("Yes"));
    }

    [Fact]
    public void A_key_with_its_own_look_returns_its_own_record_untouched_by_default_look_lookups()
    {
        using var host = ToolkitTest.NewHost(new LanguageAppServices(DeviceLanguage.English));
        TranslateManager tm = WithData(TranslateLanguage.English,
            new TranslateTextSet("Title", new TranslateTextInfo?[] { Own(TranslateLanguage.English, "Lumaze", "Title Font") }),
            new TranslateTextSet("OK", new TranslateTextInfo?[] { Plain(TranslateLanguage.English, "OK") }));

        // Held across the next lookup, which writes "OK" into the shared English record. The title
        // must not change, because its entry has its own look and is not that shared record.
        TextSet? title = tm.GetTextSet("Title");
        tm.GetTextSet("OK");

        Assert.Equal("Lumaze", title?.Text);
        Assert.Equal("Title Font", title?.Font);
        Assert.Equal("Lumaze", tm.GetTextSet("Title")?.Text);
    }
}
