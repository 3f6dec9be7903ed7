/*
 * Maps a code point to the class that FontRunSplitter uses to decide where a run may end. Of
 * checks ASCII first, then marks and joiners, then fixed ranges, and finally the Unicode category,
 * and the first match wins. The other methods are independent yes-or-no tests without state.
 */
using System.Globalization;

namespace Nexo.Raylib.Text;

/// <summary>Classifies code points by writing system, as far as text splitting needs it.</summary>
public static class Scripts
{
    /// <summary>
    /// Expects a whole code point, so surrogate pairs must be joined first; a value above 0x10FFFF
    /// makes the category lookup throw.
    /// </summary>
    public static ScriptClass Of(int cp)
    {
        if (cp < 0x80)
        {
            // Setting bit 0x20 folds capitals onto small letters: 'A' (0x41) becomes 0x61, while
            // '[' (0x5B) becomes 0x7B, just past 'z'.
            return (cp | 0x20) is >= 'a' and <= 'z' ? ScriptClass.Latin : ScriptClass.Common;
        }
        // This has to precede the ranges: the Arabic mark U+064B would otherwise count as Arabic
        // and could start a new run away from its base. The two joiners are named because their
        // category is not a mark.
        if (IsMark(cp) || cp is 0x200C or 0x200D) return ScriptClass.Inherited;
        switch (cp)
        {
            case >= 0x00C0 and <= 0x024F:
            case >= 0x1E00 and <= 0x1EFF:
            case >= 0x2C60 and <= 0x2C7F:
            case >= 0xA720 and <= 0xA7FF:
                // The multiplication and division signs sit among the Latin letters but are
                // symbols.
                return cp is 0xD7 or 0xF7 ? ScriptClass.Common : ScriptClass.Latin;
            case 0xAA or 0xBA:
                return ScriptClass.Latin;
            case >= 0x0370 and <= 0x03FF:
            case >= 0x1F00 and <= 0x1FFF:
                return ScriptClass.Greek;
            case >= 0x0400 and <= 0x052F:
            case >= 0x1C80 and <= 0x1C8F:
            case >= 0x2DE0 and <= 0x2DFF:
            case >= 0xA640 and <= 0xA69F:
                return ScriptClass.Cyrillic;
            case >= 0x0530 and <= 0x058F:
                return ScriptClass.Armenian;
            case >= 0x0590 and <= 0x05FF:
                return ScriptClass.Hebrew;
            case >= 0x0600 and <= 0x06FF:
            case >= 0x0750 and <= 0x077F:
            case >= 0xFB50 and <= 0xFDFF:
            case >= 0xFE70 and <= 0xFEFF:
                return ScriptClass.Arabic;
            case 0x0964 or 0x0965:
                // Danda and double danda belong to several Indic scripts; they join their run.
                return ScriptClass.Common;
            // This range contains both dandas, so their case has to stay above it.
            case >= 0x0900 and <= 0x097F:
            case >= 0xA8E0 and <= 0xA8FF:
                return ScriptClass.Devanagari;
            case >= 0x0980 and <= 0x09FF:
                return ScriptClass.Bengali;
            case >= 0x0E00 and <= 0x0E7F:
                return ScriptClass.Thai;
            case >= 0x1100 and <= 0x11FF:
            case >= 0x3130 and <= 0x318F:
            case >= 0xA960 and <= 0xA97F:
            case >= 0xAC00 and <= 0xD7FF:
                return ScriptClass.Hangul;
            case >= 0x2E80 and <= 0x2FDF:
            case >= 0x3000 and <= 0x303F:
            case >= 0x3040 and <= 0x30FF:
            case >= 0x31F0 and <= 0x31FF:
            case >= 0x3400 and <= 0x4DBF:
            case >= 0x4E00 and <= 0x9FFF:
            case >= 0xF900 and <= 0xFAFF:
            case >= 0xFF00 and <= 0xFFEF:
            case >= 0x20000 and <= 0x3FFFF:
                return ScriptClass.Cjk;
        }
        // Letters of scripts not listed above share Other, so neighbouring Georgian and Tamil
        // letters cause no script change between them; remaining symbols, digits and punctuation
        // join their run.
        UnicodeCategory cat = CharUnicodeInfo.GetUnicodeCategory(cp);
        return cat switch
        {
            UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter => ScriptClass.Other,
            _ => ScriptClass.Common,
        };
    }

    /// <summary>Combining marks and variation selectors: they belong to the character before them.</summary>
    public static bool IsMark(int cp)
    {
        UnicodeCategory cat = CharUnicodeInfo.GetUnicodeCategory(cp);
        return cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;
    }

    /// <summary>Characters shaping treats as invisible glue (joiners, variation selectors, soft hyphen).</summary>
    public static bool IsDefaultIgnorable(int cp) =>
        cp is 0x00AD or 0x034F or 0x200B or 0x200C or 0x200D or 0x2060 or (>= 0xFE00 and <= 0xFE0F) or 0xFEFF or (>= 0xE0100 and <= 0xE01EF);

    /// <summary>
    /// Line ends are not included: '\n' and '\r' give false.
    /// </summary>
    public static bool IsWhiteSpace(int cp) => cp is ' ' or '\t' or 0x3000 or 0x00A0 or (>= 0x2000 and <= 0x200A);
}
