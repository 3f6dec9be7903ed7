using System.Text;
using System.Text.Json;

namespace DQ_Tool.IO;

/// <summary>
/// Short, bounded texts for JSON faults. The reader quotes the whole rest of a bad literal, so a
/// 10 MB file with one stray letter would give a 10 MB log line; here no quote runs past 80 characters.
/// </summary>
public static class JsonErrorText
{
    /// <summary>Longest piece of the input that any message repeats.</summary>
    public const int MaxQuote = 80;

    private const int MaxMessage = 400;

    /// <summary>The exception's message with every quoted piece cut to <see cref="MaxQuote"/> characters.</summary>
    public static string Describe(JsonException ex) => Clip(ex.Message);

    /// <summary>Cuts each '…' or "…" run longer than <see cref="MaxQuote"/>, then the whole text to a bounded length.</summary>
    public static string Clip(string message)
    {
        if (message.Length <= MaxQuote) return message;
        var text = new StringBuilder(Math.Min(message.Length, MaxMessage + 8));
        int i = 0;
        while (i < message.Length && text.Length < MaxMessage)
        {
            char c = message[i];
            int close = c is '\'' or '"' ? message.IndexOf(c, i + 1) : -1;
            if (close > i + 1 + MaxQuote)
            {
                text.Append(c).Append(message, i + 1, MaxQuote).Append('…');
                text.Append(c);
                i = close + 1;
                continue;
            }
            text.Append(c);
            i++;
        }
        if (i < message.Length) text.Append('…');
        return text.ToString();
    }

    /// <summary>At most <see cref="MaxQuote"/> characters of <paramref name="value"/>, for quoting a name or value from a file.</summary>
    public static string Quote(string value) =>
        value.Length <= MaxQuote ? value : value[..MaxQuote] + "…";
}
