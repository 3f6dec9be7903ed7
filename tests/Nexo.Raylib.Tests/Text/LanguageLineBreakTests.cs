/*
 * Wraps translated texts with the shared layout engine and compares the line starts with two break
 * tables from UnicodeLineBreaker. Load reads one language's font family and texts, Word finds the
 * unbreakable stretch around a line start, and WiderThan decides whether that stretch had to be
 * cut. The theory collects its findings and asserts once per language, so one run reports up to
 * ten of them.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.RegularExpressions;
using Nexo.Raylib.Text;
using Nexo.UI;

namespace Nexo.Raylib.Tests.Text;

/// <summary>
/// Every text of the twelve translations, wrapped by the real shaper in boxes of several widths: a line
/// starts only where the Unicode rules allow a break, and inside a katakana or Korean word only when that
/// word is wider than the box by itself. A word cut because it cannot fit at all is the one exception.
/// </summary>
public partial class LanguageLineBreakTests
{
    private const float Size = 40f;
    private static readonly float[] Widths = [200f, 320f, 520f];

    /// <summary>
    /// One row per JSON file, so a new translation is tested as soon as it is in the folder.
    /// </summary>
    public static TheoryData<string> Languages => new(Directory.GetFiles(TranslationsDir(), "*.json").Select(Path.GetFileNameWithoutExtension).Order()!);

    [Theory]
    [MemberData(nameof(Languages))]
    public void No_line_breaks_inside_a_word_where_a_better_break_exists(string language)
    {
        var (family, texts) = Load(language);
        Assert.True(texts.Count > 50, language + ": only " + texts.Count + " texts");
        var faults = new List<string>();
        foreach (string text in texts)
        {
            bool[] allowed = UnicodeLineBreaker.Opportunities(text);
            bool[] preferred = UnicodeLineBreaker.ForLayout(text);
            foreach (float width in Widths)
            {
                var layout = Fonts.Engine.Layout(TextRequest.Plain(text, family, FontStyle.Normal, Size, new Vec2(width, 0f)));
                foreach (var line in layout.Lines.Skip(1))
                {
                    int s = line.Start;
                    // These starts are not the wrapper's choice: the text's beginning, an empty
                    // line at its end, or the line after an explicit newline.
                    if (s == 0 || s >= text.Length || text[s - 1] == '\n') continue;
                    // A start outside the allowed table is accepted only if the word around it is
                    // wider than the box.
                    if (!allowed[s] && !WiderThan(Word(text, preferred, s), family, width))
                        faults.Add(width + " px: a line starts at '" + text[s..Math.Min(text.Length, s + 6)] + "' where no rule allows it, in: " + text);
                    else if (allowed[s] && !preferred[s] && !WiderThan(Word(text, preferred, s), family, width))
                        faults.Add(width + " px: the word around '" + text[s..Math.Min(text.Length, s + 6)] + "' fits a line but was split, in: " + text);
                }
            }
        }
        Assert.True(faults.Count == 0, language + ":\n" + string.Join('\n', faults.Take(10)));
    }

    [Theory]
    [InlineData("ja", "マウス")]
    [InlineData("ja", "クリック")]
    [InlineData("ja", "ピクセル")]
    public void The_settings_text_keeps_its_katakana_words_whole(string language, string word)
    {
        var (family, texts) = Load(language);
        string text = texts.First(t => t.Contains("マウスを動かす距離", StringComparison.Ordinal));
        // Several widths move the breaks to different places, so a word is not kept whole by one
        // lucky width.
        foreach (float width in new[] { 260f, 300f, 340f, 380f, 420f })
        {
            var layout = Fonts.Engine.Layout(TextRequest.Plain(text, family, FontStyle.Normal, Size, new Vec2(width, 0f)));
            var lines = layout.Lines.Select(l => text[l.Start..l.End]).ToList();
            Assert.True(lines.Count > 2);
            Assert.Contains(lines, l => l.Contains(word, StringComparison.Ordinal));
            // Kinsoku: no line opens with closing punctuation.
            Assert.DoesNotContain(lines.Skip(1), l => l.Length > 0 && "、。）」！？ー".Contains(l[0]));
        }
    }

    /// <summary>
    /// The box is far wider than a word, so the measured width is unwrapped. A word exactly as wide
    /// as the box counts as fitting.
    /// </summary>
    private static bool WiderThan(string word, string family, float width) =>
        Fonts.Engine.Layout(TextRequest.Plain(word, family, FontStyle.Normal, Size, new Vec2(100_000f, 0f))).Lines.Max(l => l.Width) > width;

    /// <summary>The stretch between the preferred breaks around index <paramref name="at"/>.</summary>
    private static string Word(string text, bool[] preferred, int at)
    {
        // With preferred breaks at 3 and 4 in "マウスでクリック" and at = 5, from stops at 4 and to runs
        // to 8, giving "クリック".
        int from = at, to = at;
        while (from > 0 && !preferred[from] && text[from - 1] != '\n') from--;
        while (to < text.Length && !preferred[to] && text[to] != '\n') to++;
        return text[from..to].Trim();
    }

    private static (string Family, List<string> Texts) Load(string language)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(TranslationsDir(), language + ".json")));
        string family = doc.RootElement.GetProperty("default").GetProperty("font").GetString()!;
        var texts = new List<string>();
        foreach (var entry in doc.RootElement.GetProperty("texts").EnumerateObject())
        {
            // An entry is a plain string or an object with a "text" property; an object without
            // one gives null and is dropped.
            string? text = entry.Value.ValueKind == JsonValueKind.String ? entry.Value.GetString()
                : entry.Value.TryGetProperty("text", out var t) ? t.GetString() : null;
            // Markup is removed because the layout gets plain text: "<b>Go</b>" is measured as
            // "Go".
            if (!string.IsNullOrWhiteSpace(text)) texts.Add(Tags().Replace(text, ""));
        }
        return (family, texts);
    }

    [GeneratedRegex("<[^<>]+>")]
    private static partial Regex Tags();

    /// <summary>
    /// The compiler fills in this source file's path, so the translations are read from the source
    /// tree, three folders up, and the tests need that tree at the path they were built from.
    /// </summary>
    private static string TranslationsDir([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "content", "Translations"));
}
