/*
 * Checks the bundled fonts against the texts they must draw. The first test compares the manifest
 * with the files, the second looks up each character in the font chosen for its text, and the
 * third shapes Hindi with HarfBuzz, because having the characters does not prove that they join.
 * The last two gather faults in a list, so one run reports them together.
 */
using System.Text;
using DQ_Tool.Translate;
using HarfBuzzSharp;
using Nexo.UI;
using SkiaSharp;

namespace Content.Tests;

public class FontCoverageTests
{
    [Fact]
    public void Every_listed_font_file_opens_and_carries_its_family_name()
    {
        Assert.NotEmpty(BundledFonts.Entries);
        foreach ((string file, string family, string style) in BundledFonts.Entries)
        {
            SKTypeface typeface = BundledFonts.Open(file);
            Assert.Equal(family, typeface.FamilyName);
            Assert.Equal(style == "Bold", typeface.IsBold);
        }
        Assert.True(File.Exists(Path.Combine(ContentFolder.Fonts, "OFL.txt")), "the font licence OFL.txt must sit beside the fonts");
    }

    [Theory]
    [MemberData(nameof(TranslationContentTests.Languages), MemberType = typeof(TranslationContentTests))]
    public void Every_character_of_every_text_is_in_the_bundled_font_chosen_for_it(TranslateLanguage language)
    {
        var faults = new List<string>();
        var texts = RawTranslations.Texts(language).Select(e => (e.Key, e.Value.Text, e.Value.Font, e.Value.Style)).ToList();
        (string _, string font, FontStyle style) = RawTranslations.Texts(language)["OK"];
        // The language's own name is not among the keyed texts, so it is added by hand and checked
        // with the font and style of "OK".
        texts.Add(("nativeName", RawTranslations.NativeName(language), font, style));

        foreach ((string key, string text, string family, FontStyle fontStyle) in texts)
        {
            string? file = BundledFonts.FileFor(family, fontStyle);
            if (file == null)
            {
                faults.Add(key + ": no bundled font for \"" + family + "\" " + fontStyle);
                continue;
            }
            SKTypeface typeface = BundledFonts.Open(file);
            // Runes keep a surrogate pair together as one code point; single chars would be looked
            // up as halves.
            foreach (Rune rune in text.EnumerateRunes())
            {
                // Control characters such as line breaks (U+000A) need no glyph.
                if (rune.Value < 0x20) continue;
                if (!typeface.ContainsGlyph(rune.Value))
                    faults.Add(key + ": '" + rune + "' (U+" + rune.Value.ToString("X4") + ") is not in " + file);
            }
        }
        // Distinct folds a character missing several times in one text into one entry.
        Assert.True(faults.Count == 0, TranslationLoader.FileNameOf(language) + ":\n" + string.Join("\n", faults.Distinct())
            + "\nThe bundled fonts are cut to the characters the texts use: " + BundledFonts.Rerun + ".");
    }

    [Theory]
    [InlineData("Regular")]
    [InlineData("Bold")]
    public void Hindi_texts_shape_without_missing_glyphs_and_conjuncts_still_join(string style)
    {
        // If the manifest lacks this family, the null file name makes Path.Combine throw and the
        // test fails.
        string file = BundledFonts.FileFor("Noto Sans Devanagari", style == "Bold" ? FontStyle.Bold : FontStyle.Normal)!;
        using var blob = Blob.FromFile(Path.Combine(ContentFolder.Fonts, file));
        using var face = new Face(blob, 0);
        using var font = new HarfBuzzSharp.Font(face);

        var faults = new List<string>();
        foreach (string key in GameTextKeys.All)
        {
            // Lines are shaped one by one, as the renderer does; a line break itself has no glyph.
            foreach (string line in RawTranslations.Text(TranslateLanguage.Hindi, key).Split('\n'))
            {
                // After shaping, Codepoint holds a glyph index instead of a character, and index 0
                // is the font's missing glyph.
                if (Shape(font, line).Any(g => g.Codepoint == 0)) faults.Add(key + ": \"" + line + "\" shapes to a missing glyph");
            }
        }
        Assert.True(faults.Count == 0, file + ":\n" + string.Join("\n", faults) + "\n" + BundledFonts.Rerun + ".");

        // ज्ञ and क्ष are single conjunct glyphs; three glyphs mean the subset lost its layout features.
        Assert.Single(Shape(font, "\u091C\u094D\u091E"));
        // Each string is consonant, virama, consonant: three code points that must come out as one
        // glyph.
        Assert.Single(Shape(font, "\u0915\u094D\u0937"));
    }

    private static GlyphInfo[] Shape(HarfBuzzSharp.Font font, string text)
    {
        using var buffer = new HarfBuzzSharp.Buffer();
        buffer.AddUtf16(text);
        // Sets script and direction from the text itself; HarfBuzz needs the script to apply the
        // Devanagari joining rules.
        buffer.GuessSegmentProperties();
        font.Shape(buffer);
        return buffer.GlyphInfos;
    }
}
