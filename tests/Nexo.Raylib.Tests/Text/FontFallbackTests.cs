/*
 * Splits texts of many scripts into font runs and checks which typeface each run receives. Split
 * lays one style span over the whole text and hands it, with the preferred family, to a
 * FontRunSplitter on the library shared through Fonts; the tests then read the start, length and
 * typeface of the runs. The last two facts build libraries of their own from temporary folders
 * with system fonts off, so the machine's installed fonts cannot change their outcome.
 */
using System.Text;
using Nexo.Raylib.Text;
using Nexo.UI;

namespace Nexo.Raylib.Tests.Text;

public class FontFallbackTests
{
    public static TheoryData<string, string?> Lines => new()
    {
        { "Lumaze — guide the light to every goal", "Noto Sans" },
        { "ルメイズ — 光をすべてのゴールへ導こう", "Noto Sans CJK JP" },
        { "光之迷宫 — 引导光芒抵达每一个终点", "Noto Sans CJK SC" },
        { "光之迷宮 — 引導光芒抵達每一個終點", "Noto Sans CJK TC" },
        { "Lumaze — guidez la lumière jusqu’à chaque but", "Noto Sans" },
        { "Lumaze — führe das Licht zu jedem Ziel", "Noto Sans" },
        { "루메이즈 — 빛을 모든 목표로 이끌어 보세요", "Noto Sans CJK KR" },
        { "Люмейз — проведите свет к каждой цели", "Noto Sans" },
        { "Lumaze — guía la luz hasta cada meta, ¿listo?", "Noto Sans" },
        { "ल्यूमेज़ — रोशनी को हर लक्ष्य तक पहुँचाएँ", "Noto Sans Devanagari" },
        // Every script on one line with the Latin family asked for: fallback must find the rest.
        { "Score 100 — 得点 점수 очки अंक", "Noto Sans" },
        { "No family named: 光 빛 свет रोशनी", null },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Every_character_lands_in_a_font_that_has_its_glyph(string line, string? family)
    {
        List<FontRun> runs = Split(line, family);

        Assert.Equal(0, runs[0].Start);
        // Together with the checks on the first start and the last end, this proves that the runs
        // cover the text in order without gap or overlap.
        for (int i = 1; i < runs.Count; i++) Assert.Equal(runs[i - 1].End, runs[i].Start);
        Assert.Equal(line.Length, runs[^1].End);
        foreach (FontRun run in runs)
        {
            foreach (Rune r in line.Substring(run.Start, run.Length).EnumerateRunes())
            {
                // Marks and ignorable characters follow their base into its run, so they are not
                // required to have a glyph there.
                if (Scripts.IsDefaultIgnorable(r.Value) || Scripts.IsMark(r.Value)) continue;
                Assert.True(run.Typeface.ContainsGlyph(r.Value),
                    run.Typeface.FamilyName + " was chosen for U+" + r.Value.ToString("X4") + " but has no glyph for it.");
            }
        }
    }

    [Theory]
    [InlineData("光之迷宫", "Noto Sans CJK SC")]
    [InlineData("光之迷宮", "Noto Sans CJK TC")]
    [InlineData("光を導く", "Noto Sans CJK JP")]
    public void Han_characters_keep_the_regional_family_asked_for(string text, string family)
    {
        // The same character is drawn differently in Japan, China and Taiwan: another region's font is wrong.
        foreach (FontRun run in Split(text, family)) Assert.Equal(family, run.Typeface.FamilyName);
    }

    [Fact]
    public void The_preferred_family_is_used_wherever_it_has_the_glyph()
    {
        List<FontRun> runs = Split("Lumaze ルメイズ Lumaze", "Noto Sans");

        Assert.Equal(3, runs.Count);
        Assert.Equal("Noto Sans", runs[0].Typeface.FamilyName);
        Assert.StartsWith("Noto Sans CJK", runs[1].Typeface.FamilyName);
        Assert.Equal("Noto Sans", runs[2].Typeface.FamilyName);
        // The space between the words stays with the word before it, so no word is cut between fonts.
        Assert.Equal("Lumaze ", "Lumaze ルメイズ Lumaze".Substring(runs[0].Start, runs[0].Length));
    }

    [Theory]
    [InlineData("cafe\u0301 noir")]
    [InlineData("नमस्ते दुनिया")]
    [InlineData("क्षत्रिय")]
    public void Marks_and_joiners_stay_in_the_run_of_their_base(string text)
    {
        foreach (FontRun run in Split(text, "Noto Sans"))
        {
            // Start counts UTF-16 units, and this reads the whole code point there; a run starting
            // on the second half of a surrogate pair would throw.
            int cp = char.ConvertToUtf32(text, run.Start);
            Assert.False(Scripts.IsMark(cp), "a run starts with the mark U+" + cp.ToString("X4") + ", cut off its base");
        }
    }

    [Fact]
    public void A_library_without_any_font_says_so_and_lays_out_nothing()
    {
        string empty = Directory.CreateTempSubdirectory("nofonts").FullName;
        using var library = new FontLibrary(empty, useSystemFonts: false);
        using var engine = new TextLayoutEngine(library);

        Assert.False(library.HasAnyFont);
        // Same compares references: the engine must hand back the shared empty layout, not merely
        // one without glyphs.
        Assert.Same(GlyphLayout.Empty, engine.Layout(TextRequest.Plain("Hello", null, FontStyle.Normal, 20f)));
        // Empty text measures zero in height too, not one line high.
        Assert.Equal(new Vec2(0f, 0f), new SkiaTextMeasurer(engine).Measure("", null, FontStyle.Normal, 20f, 0f));
        // Measuring falls back to the plain metric rather than failing.
        Assert.True(new SkiaTextMeasurer(engine).Measure("Hello", null, FontStyle.Normal, 20f, 0f).X > 0f);
    }

    [Fact]
    public void Unreadable_font_files_are_skipped()
    {
        string dir = Directory.CreateTempSubdirectory("badfonts").FullName;
        File.WriteAllText(Path.Combine(dir, "broken.ttf"), "not a font");
        using var library = new FontLibrary(dir, useSystemFonts: false);

        // Reaching this line already shows that the constructor did not throw on the broken file.
        Assert.Empty(library.Bundled);
        Assert.False(library.HasAnyFont);
    }

    /// <summary>
    /// A single span means that style never causes a split, so each boundary the tests see comes
    /// from the choice of font.
    /// </summary>
    private static List<FontRun> Split(string text, string? family) =>
        new FontRunSplitter(Fonts.Library).Split(text, new[] { new StyleSpan(0, text.Length, FontStyle.Normal, null, 32f) }, family);
}
