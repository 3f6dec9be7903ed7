/*
 * Derives broken inputs from good ones by editing raw bytes, with every choice drawn from one
 * seeded generator. Mutate chains one to three calls of MutateOnce, which picks one of fourcteen
 * edits. The JSON-minded edits never parse: FindRandom picks a ':' or '[' and EndOfValue counts
 * brackets from there, so they also work on text an earlier round has damaged. Edits build new
 * arrays and leave the caller's input untouched. Replaying a finding needs the same seed and the
 * same calls in the same order.
 */
using System.Text;

namespace Fuzz;

/// <summary>
/// Seeded mutations of a file's bytes: flips, truncation, huge numbers, wrong types, missing,
/// repeated and unknown members, deep nesting, invalid UTF-8, byte-order marks and oversized arrays.
/// The same seed gives the same inputs, so every finding can be replayed.
/// </summary>
public sealed class Mutator
{
    private static readonly string[] Numbers =
    [
        "0", "-1", "1", "25", "26", "46341", "65536", "2147483647", "-2147483648", "2147483648", "1e400", "-1e39",
        "1e10", "0.5", "-0", "1000", "3000", "NaN", "Infinity", "99", "7", "9007199254740993",
    ];

    /// <summary>
    /// The surrogate entries are plain ASCII escapes (a backslash, then ud800), so the bytes are
    /// valid UTF-8 and the fault appears only when a reader decodes the escape.
    /// </summary>
    private static readonly string[] Values =
    [
        "null", "true", "false", "\"\"", "\"x\"", "{}", "[]", "[null]", "{\"x\":1}", "\"\\ud800\"", "\"\\udfff\\ud800\"", "[[[[]]]]",
    ];

    // Bytes no UTF-8 text holds: a stray continuation, an overlong form, a surrogate, a byte past U+10FFFF.
    private static readonly byte[] BadUtf8 = [0xFF, 0xC0, 0x80, 0xED, 0xA0, 0x80, 0xF5];

    private readonly Random _random;

    public Mutator(int seed) => _random = new Random(seed);

    /// <summary>
    /// Draws from the same sequence as the mutations, so an added or dropped call changes every
    /// later input of that seed.
    /// </summary>
    public int Next(int max) => _random.Next(max);

    /// <summary>One to three mutations of <paramref name="input"/>, never more than <paramref name="maxBytes"/> long.</summary>
    public byte[] Mutate(byte[] input, int maxBytes = 2 * 1024 * 1024)
    {
        byte[] data = input;
        int rounds = 1 + _random.Next(3);
        for (int i = 0; i < rounds; i++) data = MutateOnce(data);
        // Only the final result is cut; between rounds the data can be larger, since Oversize
        // alone may pass 4 MiB.
        return data.Length > maxBytes ? data[..maxBytes] : data;
    }

    private byte[] MutateOnce(byte[] data)
    {
        // An earlier round can truncate to nothing, and FlipBit would then index past the end, so
        // empty data restarts as a bare value.
        if (data.Length == 0) return Encoding.UTF8.GetBytes(Values[_random.Next(Values.Length)]);
        switch (_random.Next(14))
        {
            case 0: return FlipBit(data);
            case 1: return data[.._random.Next(data.Length)];
            case 2: return ReplaceToken(data, Numbers);
            case 3: return ReplaceToken(data, Values);
            case 4: return RemoveMember(data);
            case 5: return DuplicateMember(data);
            case 6: return RenameMember(data);
            case 7: return Nest(data);
            case 8: return InsertBytes(data, BadUtf8[.._random.Next(1, BadUtf8.Length)]);
            case 9: return [0xEF, 0xBB, 0xBF, .. data];
            case 10: return Oversize(data);
            case 11: return InsertBytes(data, Encoding.UTF8.GetBytes(new[] { "{", "}", "[", "]", ",", ":", "\"", "\\" }[_random.Next(8)]));
            case 12: return SwapChunks(data);
            default: return ReplaceToken(data, ["\"" + new string('x', _random.Next(1, 300)) + "\"", "t" + new string('x', 1000)]);
        }
    }

    private byte[] FlipBit(byte[] data)
    {
        byte[] copy = (byte[])data.Clone();
        int at = _random.Next(copy.Length);
        copy[at] ^= (byte)(1 << _random.Next(8));
        return copy;
    }

    /// <summary>Replaces the token after a random ':' with one of <paramref name="choices"/>.</summary>
    private byte[] ReplaceToken(byte[] data, string[] choices)
    {
        // The colon may also lie inside a string; that only makes a different kind of damage. In
        // {"a": 12,"b":3} the first colon gives start 6 and end 8, so just 12 is replaced.
        int colon = FindRandom(data, (byte)':');
        if (colon < 0) return FlipBit(data);
        int start = colon + 1;
        while (start < data.Length && data[start] == (byte)' ') start++;
        int end = EndOfValue(data, start);
        byte[] value = Encoding.UTF8.GetBytes(choices[_random.Next(choices.Length)]);
        return [.. data[..start], .. value, .. data[end..]];
    }

    /// <summary>The end of the JSON value starting at <paramref name="start"/>, found by bracket counting.</summary>
    private static int EndOfValue(byte[] data, int start)
    {
        // From the start of 12,"b" this returns the comma's index; from [1,2]} it returns 5, one
        // past the bracket. Bracket kinds are not matched against each other, and an unclosed
        // value runs to the end of the data.
        int depth = 0;
        bool inString = false;
        for (int i = start; i < data.Length; i++)
        {
            byte b = data[i];
            if (inString)
            {
                // Skips the escaped character, so \" does not end the string.
                if (b == (byte)'\\') i++;
                else if (b == (byte)'"')
                {
                    inString = false;
                    if (depth == 0) return i + 1;
                }
                continue;
            }
            switch (b)
            {
                case (byte)'"': inString = true; break;
                case (byte)'{' or (byte)'[': depth++; break;
                case (byte)'}' or (byte)']':
                    // This closer belongs to the container around a bare value, so it stays
                    // outside the span.
                    if (depth == 0) return i;
                    depth--;
                    if (depth == 0) return i + 1;
                    break;
                case (byte)',' when depth == 0: return i;
            }
        }
        return data.Length;
    }

    /// <summary>The span "name":value of a random member, without the comma around it.</summary>
    private (int Start, int End) RandomMember(byte[] data)
    {
        int colon = FindRandom(data, (byte)':');
        // Requires the name's closing quote directly before the colon, which drops most colons
        // inside strings. For {"a":1,"b":2} and the first colon the span is 1 to 6, that is "a":1.
        if (colon < 1 || data[colon - 1] != (byte)'"') return (-1, -1);
        int start = Array.LastIndexOf(data, (byte)'"', colon - 2);
        if (start < 0) return (-1, -1);
        int end = EndOfValue(data, colon + 1);
        return (start, end);
    }

    private byte[] RemoveMember(byte[] data)
    {
        var (start, end) = RandomMember(data);
        if (start < 0) return FlipBit(data);
        // Takes one neighbouring comma along, the following one first, so the rest stays well
        // formed: removing b from {"a":1,"b":2} leaves {"a":1}.
        if (end < data.Length && data[end] == (byte)',') end++;
        else if (start > 0 && data[start - 1] == (byte)',') start--;
        return [.. data[..start], .. data[end..]];
    }

    private byte[] DuplicateMember(byte[] data)
    {
        var (start, end) = RandomMember(data);
        if (start < 0) return FlipBit(data);
        return [.. data[..end], (byte)',', .. data[start..end], .. data[end..]];
    }

    private byte[] RenameMember(byte[] data)
    {
        var (start, _) = RandomMember(data);
        if (start < 0) return FlipBit(data);
        // Picks a byte within the name. For an empty name it lands on the closing quote, which the
        // check below leaves alone.
        int at = start + 1 + _random.Next(Math.Max(1, Array.IndexOf(data, (byte)'"', start + 1) - start - 1));
        byte[] copy = (byte[])data.Clone();
        if (at < copy.Length && copy[at] != (byte)'"') copy[at] = (byte)(copy[at] ^ 0x04);
        byte[] unknown = Encoding.UTF8.GetBytes("\"Zz" + _random.Next(100) + "\":" + Values[_random.Next(Values.Length)] + ",");
        // Either the name has one bit flipped (a becomes e), or an unknown member is put in front
        // of the untouched one, as in {"Zz7":null,"a":1}.
        return _random.Next(2) == 0 ? copy : [.. data[..start], .. unknown, .. data[start..]];
    }

    private byte[] Nest(byte[] data)
    {
        // Half the time 10 to 109 levels, otherwise 10 to 5009.
        int depth = 10 + _random.Next(_random.Next(2) == 0 ? 100 : 5000);
        byte[] open = Encoding.ASCII.GetBytes(new string('[', depth));
        byte[] close = Encoding.ASCII.GetBytes(new string(']', depth));
        int colon = FindRandom(data, (byte)':');
        if (colon < 0) return [.. open, .. data, .. close];
        int end = EndOfValue(data, colon + 1);
        return [.. data[..(colon + 1)], .. open, .. data[(colon + 1)..end], .. close, .. data[end..]];
    }

    private byte[] Oversize(byte[] data)
    {
        int open = FindRandom(data, (byte)'[');
        if (open < 0) return FlipBit(data);
        int end = EndOfValue(data, open);
        // The content between the brackets: 1,2 for [1,2]. Math.Max keeps the range valid when '['
        // is the last byte.
        byte[] inner = data[(open + 1)..Math.Max(open + 1, end - 1)];
        // Without an element, repeating [] would give only commas.
        if (inner.Length == 0) inner = "0"u8.ToArray();
        int copies = 2 + _random.Next(_random.Next(4) == 0 ? 20000 : 50);
        // The product is taken as long because inner.Length * copies can overflow an int.
        var grown = new List<byte>((int)Math.Min(4L * 1024 * 1024, (long)inner.Length * copies + data.Length));
        grown.AddRange(data[..(open + 1)]);
        // The size is checked before each copy, so the list can pass 4 MiB by one copy.
        for (int i = 0; i < copies && grown.Count < 4 * 1024 * 1024; i++)
        {
            if (i > 0) grown.Add((byte)',');
            grown.AddRange(inner);
        }
        grown.AddRange(data[Math.Max(open + 1, end - 1)..]);
        return grown.ToArray();
    }

    private byte[] InsertBytes(byte[] data, byte[] bytes)
    {
        int at = _random.Next(data.Length + 1);
        return [.. data[..at], .. bytes, .. data[at..]];
    }

    private byte[] SwapChunks(byte[] data)
    {
        if (data.Length < 4) return FlipBit(data);
        int a = _random.Next(data.Length / 2);
        int b = data.Length / 2 + _random.Next(data.Length / 2);
        int len = Math.Min(_random.Next(1, 16), data.Length - b);
        byte[] copy = (byte[])data.Clone();
        // Stopping at b keeps the chunks from overlapping: with a = 4, b = 5 and len = 3 only one
        // pair is swapped.
        for (int i = 0; i < len && a + i < b; i++) (copy[a + i], copy[b + i]) = (copy[b + i], copy[a + i]);
        return copy;
    }

    private int FindRandom(byte[] data, byte value)
    {
        int from = _random.Next(data.Length);
        int at = Array.IndexOf(data, value, from);
        // Wraps to the first match when none follows the random position, so -1 means the value is
        // absent.
        return at >= 0 ? at : Array.IndexOf(data, value);
    }
}
