using System.Globalization;
using static Nexo.UI.LineBreakClass;

namespace Nexo.UI;

/// <summary>
/// Line break opportunities by the Unicode line breaking algorithm (UAX #14, with its usual tailoring of
/// numbers), so every script wraps where its readers expect: at spaces, after hyphens, between ideographs,
/// never before closing punctuation or small kana. <see cref="ForLayout"/> adds our one tailoring: words
/// written in katakana or hangul are kept whole whenever the line has another break.
/// </summary>
public static class UnicodeLineBreaker
{
    /// <summary>The Line_Break class of a code point as the table gives it (before any resolution).</summary>
    public static LineBreakClass ClassOf(int cp)
    {
        var starts = LineBreakTable.Starts;
        int lo = 0, hi = starts.Length - 1;
        if (cp < 0 || cp > 0x10FFFF) return XX;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (starts[mid] <= cp) lo = mid;
            else hi = mid - 1;
        }
        return (LineBreakClass)LineBreakTable.Classes[lo];
    }

    /// <summary>For each UTF-16 index i, whether a new line may begin at i (index 0 never, the end always).</summary>
    public static bool[] Opportunities(string text)
    {
        var result = new bool[text.Length + 1];
        if (text.Length == 0) return result;
        result[text.Length] = true;

        // Code points, their offsets and their resolved classes.
        int n = 0;
        var offset = new int[text.Length];
        var cps = new int[text.Length];
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(text[i], text[i + 1]);
            offset[n] = i;
            cps[n++] = cp;
            if (cp > 0xFFFF) i++;
        }
        var raw = new LineBreakClass[n];
        var eff = new LineBreakClass[n];   // the class rules after LB9/LB10 see
        var baseOf = new int[n];           // the code point a combining mark belongs to (itself for a base)
        for (int k = 0; k < n; k++)
        {
            raw[k] = Resolve(cps[k]);
            baseOf[k] = k;
            eff[k] = raw[k];
            if (raw[k] is CM or ZWJ)
            {
                if (k > 0 && eff[k - 1] is not (BK or CR or LF or NL or SP or ZW))
                {
                    baseOf[k] = baseOf[k - 1];
                    eff[k] = eff[k - 1];
                }
                else eff[k] = AL;
            }
        }
        for (int k = 1; k < n; k++) result[offset[k]] = Allowed(k, cps, raw, eff, baseOf);
        return result;
    }

    /// <summary>
    /// The breaks a layout wraps at: <see cref="Opportunities"/> without those inside a katakana word (マウ|ス)
    /// or a Korean word (Korean wraps between words). A word wider than the whole line is still cut, between
    /// its characters, by the layout.
    /// </summary>
    public static bool[] ForLayout(string text)
    {
        bool[] result = Opportunities(text);
        for (int i = 1; i < text.Length; i++)
            if (result[i] && IsInsideWord(text, i)) result[i] = false;
        return result;
    }

    /// <summary>
    /// True when a break before index <paramref name="i"/> would split a katakana word (the long-vowel mark
    /// counted in) or a hangul word.
    /// </summary>
    public static bool IsInsideWord(string text, int i) =>
        i > 0 && i < text.Length && (IsKatakana(text[i - 1]) && IsKatakana(text[i]) || IsHangul(text[i - 1]) && IsHangul(text[i]));

    private static bool IsKatakana(char c) => c is (>= '\u30A1' and <= '\u30FA') or '\u30FC' or (>= '\u31F0' and <= '\u31FF') or (>= '\uFF66' and <= '\uFF9F');

    private static bool IsHangul(char c) => c is (>= '\uAC00' and <= '\uD7A3') or (>= '\u1100' and <= '\u11FF') or (>= '\u3130' and <= '\u318F');

    private static LineBreakClass Resolve(int cp)
    {
        var c = ClassOf(cp);
        return c switch
        {
            AI or SG or XX => AL,
            SA => CharUnicodeInfo.GetUnicodeCategory(cp) is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark ? CM : AL,
            CJ => NS,
            _ => c,
        };
    }

    // Unassigned code points of the pictograph blocks are emoji to come: they take skin tones already.
    private static bool IsReservedPictograph(int cp) =>
        cp is (>= 0x1F000 and <= 0x1FAFF) or (>= 0x1FC00 and <= 0x1FFFD) && CharUnicodeInfo.GetUnicodeCategory(cp) == UnicodeCategory.OtherNotAssigned;

    private static bool IsWide(int cp) => LineBreakTable.WideBrackets.BinarySearch(cp) >= 0;

    /// <summary>Whether a line may break between code points k − 1 and k.</summary>
    private static bool Allowed(int k, int[] cps, LineBreakClass[] raw, LineBreakClass[] eff, int[] baseOf)
    {
        LineBreakClass a = raw[k - 1], b = raw[k];
        if (a == BK) return true;                                   // LB4
        if (a == CR && b == LF) return false;                       // LB5
        if (a is CR or LF or NL) return true;
        if (b is BK or CR or LF or NL) return false;                // LB6
        if (b is SP or ZW) return false;                            // LB7
        int p = k - 1;
        while (p >= 0 && raw[p] == SP) p--;
        if (p >= 0 && raw[p] == ZW) return true;                    // LB8
        if (a == ZWJ) return false;                                 // LB8a
        if (b is CM or ZWJ && baseOf[k] != k) return false;         // LB9

        LineBreakClass A = eff[k - 1], B = eff[k];
        // The last class before the spaces in front of k (LB14–LB17).
        LineBreakClass beforeSpaces = p >= 0 ? eff[p] : SP;
        if (A == WJ || B == WJ) return false;                       // LB11
        if (A == GL) return false;                                  // LB12
        if (B == GL && A is not (SP or BA or HY)) return false;     // LB12a
        if (B is CL or CP or EX or IS or SY) return false;          // LB13
        if (beforeSpaces == OP) return false;                       // LB14
        if (beforeSpaces == QU && B == OP) return false;            // LB15
        if (beforeSpaces is CL or CP && B == NS) return false;      // LB16
        if (beforeSpaces == B2 && B == B2) return false;            // LB17
        if (A == SP) return true;                                   // LB18
        if (A == QU || B == QU) return false;                       // LB19
        if (A == CB || B == CB) return true;                        // LB20
        if (B is BA or HY or NS || A == BB) return false;           // LB21
        if (A is HY or BA && Previous(k - 1, eff, baseOf) == HL) return false; // LB21a
        if (A == SY && B == HL) return false;                       // LB21b
        if (B == IN) return false;                                  // LB22
        if (A is AL or HL && B == NU || A == NU && B is AL or HL) return false; // LB23
        if (A == PR && B is ID or EB or EM || A is ID or EB or EM && B == PO) return false; // LB23a
        if (A is PR or PO && B is AL or HL || A is AL or HL && B is PR or PO) return false; // LB24
        if (NumberContinues(k, eff, baseOf)) return false;          // LB25
        if (A == JL && B is JL or JV or H2 or H3) return false;     // LB26
        if (A is JV or H2 && B is JV or JT) return false;
        if (A is JT or H3 && B == JT) return false;
        if (A is JL or JV or JT or H2 or H3 && B == PO || A == PR && B is JL or JV or JT or H2 or H3) return false; // LB27
        if (A is AL or HL && B is AL or HL) return false;           // LB28
        if (A == IS && B is AL or HL) return false;                 // LB29
        if (A is AL or HL or NU && B == OP && !IsWide(cps[k])) return false; // LB30
        if (A == CP && !IsWide(cps[baseOf[k - 1]]) && B is AL or HL or NU) return false;
        if (A == RI && B == RI)                                     // LB30a
        {
            int count = 0;
            for (int q = k - 1; q >= 0 && eff[q] == RI; q = baseOf[q] - 1) count++;
            if (count % 2 == 1) return false;
        }
        if (A == EB && B == EM || B == EM && IsReservedPictograph(cps[baseOf[k - 1]])) return false; // LB30b
        return true;                                                // LB31
    }

    /// <summary>The class of the character before the one that holds code point <paramref name="at"/>, or XX at the start.</summary>
    private static LineBreakClass Previous(int at, LineBreakClass[] eff, int[] baseOf)
    {
        int q = baseOf[at] - 1;
        return q >= 0 ? eff[q] : XX;
    }

    /// <summary>
    /// Numbers stay whole: (PR|PO) × (OP|HY)? NU, (OP|HY) × NU, NU (NU|SY|IS)* × (NU|SY|IS|CL|CP),
    /// NU (NU|SY|IS)* (CL|CP)? × (PR|PO).
    /// </summary>
    private static bool NumberContinues(int k, LineBreakClass[] eff, int[] baseOf)
    {
        LineBreakClass A = eff[k - 1], B = eff[k];
        if (A is PR or PO)
        {
            if (B == NU) return true;
            if (B is OP or HY)
            {
                int next = k + 1;
                while (next < eff.Length && baseOf[next] == k) next++;
                return next < eff.Length && eff[next] == NU;
            }
        }
        if (A is OP or HY && B == NU) return true;
        if (B is NU or SY or IS or CL or CP or PO or PR)
        {
            int q = k - 1;
            if (B is PO or PR && eff[q] is CL or CP) q = baseOf[q] - 1;
            while (q >= 0 && eff[q] is SY or IS) q = baseOf[q] - 1;
            return q >= 0 && eff[q] == NU;
        }
        return false;
    }
}
