using System.Globalization;
using System.Text;

namespace DQ_Tool.Translate;

/// <summary>Reads the {0}, {1} … items of a composite format text, the way string.Format will.</summary>
public static class FormatPlaceholders
{
    /// <summary>No text of the game takes more arguments than this.</summary>
    public const int MaxIndex = 99;

    /// <summary>
    /// The distinct placeholder indices of <paramref name="text"/>, ascending; false when the
    /// text would make string.Format fail (a lone brace, an item without a number) or uses an
    /// index above <see cref="MaxIndex"/>.
    /// </summary>
    public static bool TryRead(string text, out SortedSet<int> indices)
    {
        indices = new SortedSet<int>();
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c != '{' && c != '}')
            {
                i++;
                continue;
            }
            if (i + 1 < text.Length && text[i + 1] == c)
            {
                i += 2;
                continue;
            }
            if (c == '}') return false;
            int digits = i + 1;
            while (digits < text.Length && text[digits] >= '0' && text[digits] <= '9') digits++;
            // Leading zeros are allowed ("{007}" is item 7), as string.Format reads them.
            if (digits == i + 1 || digits - i - 1 > 9) return false;
            int index = int.Parse(text.AsSpan(i + 1, digits - i - 1), NumberStyles.None, CultureInfo.InvariantCulture);
            if (index > MaxIndex) return false;
            indices.Add(index);
            int close = text.IndexOf('}', digits);
            if (close < 0) return false;
            i = close + 1;
        }
        if (indices.Count == 0) return true;
        // The scan finds the indices; whether the items around them are well formed (alignment,
        // format part) is left to the formatter itself, so the check and the callers never disagree.
        try
        {
            _ = string.Format(CultureInfo.InvariantCulture, text, new object?[indices.Max + 1]);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    /// <summary>"{0} {1}", or "none", for log lines.</summary>
    public static string Describe(SortedSet<int> indices)
    {
        if (indices.Count == 0) return "none";
        var sb = new StringBuilder();
        foreach (int n in indices)
        {
            if (sb.Length > 0) sb.Append(' ');
            sb.Append('{').Append(n).Append('}');
        }
        return sb.ToString();
    }
}
