using System.Text;
using SkiaSharp;

namespace Nexo.Raylib.Text;

/// <summary>
/// Splits text into runs that each shape with one typeface: the preferred family where it has
/// the glyph, otherwise the font the library finds for that character. Marks and joiners stay
/// with the character they belong to, and spaces and punctuation stay in the run around them,
/// so a word is never cut between fonts.
/// </summary>
public sealed class FontRunSplitter
{
    private readonly FontLibrary _fonts;

    public FontRunSplitter(FontLibrary fonts) => _fonts = fonts;

    /// <summary>Runs covering <paramref name="text"/> in order; empty when no font exists at all.</summary>
    public List<FontRun> Split(string text, IReadOnlyList<StyleSpan> spans, string? family)
    {
        var runs = new List<FontRun>();
        for (int s = 0; s < spans.Count; s++)
        {
            StyleSpan span = spans[s];
            if (span.Length <= 0) continue;
            SKTypeface? preferred = _fonts.Primary(family, span.Style);
            if (preferred == null) return new List<FontRun>();
            SplitSpan(text, span, s, family, preferred, runs);
        }
        return runs;
    }

    private void SplitSpan(string text, StyleSpan span, int spanIndex, string? family, SKTypeface preferred, List<FontRun> runs)
    {
        SKTypeface? current = null;
        ScriptClass currentScript = ScriptClass.Common;
        int runStart = span.Start;
        int i = span.Start;
        while (i < span.End)
        {
            int cp = CodepointAt(text, i, span.End, out int width);
            ScriptClass script = Scripts.Of(cp);
            SKTypeface chosen = Choose(cp, script, current, preferred, family, span);

            bool strong = script is not (ScriptClass.Common or ScriptClass.Inherited);
            bool scriptChanges = strong && currentScript != ScriptClass.Common && script != currentScript;
            if (current != null && (!Same(chosen, current) || scriptChanges))
            {
                runs.Add(new FontRun(runStart, i - runStart, current, spanIndex, currentScript));
                runStart = i;
                currentScript = ScriptClass.Common;
            }
            current = chosen;
            if (strong && currentScript == ScriptClass.Common) currentScript = script;
            i += width;
        }
        if (current != null) runs.Add(new FontRun(runStart, span.End - runStart, current, spanIndex, currentScript));
    }

    private SKTypeface Choose(int cp, ScriptClass script, SKTypeface? current, SKTypeface preferred, string? family, StyleSpan span)
    {
        if (current != null)
        {
            // Shaping needs a mark in the same run as its base, whatever the cmap says.
            if (script == ScriptClass.Inherited || Scripts.IsDefaultIgnorable(cp)) return current;
            if (script == ScriptClass.Common && current.ContainsGlyph(cp)) return current;
        }
        if (preferred.ContainsGlyph(cp)) return preferred;
        if (cp is '\n' or '\r' or '\t') return current ?? preferred;
        return _fonts.Fallback(family, span.Style, cp) ?? current ?? preferred;
    }

    private static bool Same(SKTypeface a, SKTypeface b) => ReferenceEquals(a, b) || a.Handle == b.Handle;

    internal static int CodepointAt(string text, int index, int end, out int width)
    {
        char c = text[index];
        if (char.IsHighSurrogate(c) && index + 1 < end && char.IsLowSurrogate(text[index + 1]))
        {
            width = 2;
            return char.ConvertToUtf32(c, text[index + 1]);
        }
        width = 1;
        // A lone surrogate is broken text; shape it as the replacement character.
        return char.IsSurrogate(c) ? 0xFFFD : c;
    }

    /// <summary>Debug description of the runs: "Noto Sans[0..5) Noto Sans CJK JP[5..9)".</summary>
    public static string Describe(IEnumerable<FontRun> runs)
    {
        var sb = new StringBuilder();
        foreach (FontRun r in runs)
        {
            if (sb.Length > 0) sb.Append(' ');
            sb.Append(r.Typeface.FamilyName).Append('[').Append(r.Start).Append("..").Append(r.End).Append(')');
        }
        return sb.ToString();
    }
}
