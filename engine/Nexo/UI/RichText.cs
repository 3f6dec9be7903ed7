/*
 * Turns label markup into a flat list of styled spans in three passes over one token list.
 * Tokenize cuts the string into text runs and well-formed tags, Match links openers and closers
 * through Partner, and Parse walks the result while tracking which tags are open. Tokens hold
 * positions in the source string rather than copies, so a tag left without a partner is put out
 * exactly as typed. Label calls Parse when it rebuilds its layout, and Strip runs the same parse
 * and keeps only the characters.
 */
using System.Globalization;

namespace Nexo.UI;

/// <summary>
/// The markup labels understand: &lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB&gt; or #RRGGBBAA (quotes allowed) and
/// &lt;size=N&gt;, each closed by its own closing tag. A tag that is unknown, malformed or never
/// closed (and a closing tag with nothing open) is shown as plain text.
/// </summary>
public static class RichText
{
    private enum Kind
    {
        Text,
        Bold,
        Italic,
        Color,
        Size,
    }

    /// <summary>Splits <paramref name="text"/> into styled spans (cleared first); adjacent text of one style is one span.</summary>
    public static void Parse(string? text, List<TextSpan> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        if (string.IsNullOrEmpty(text)) return;

        var tokens = new List<Token>();
        Tokenize(text, tokens);
        Match(tokens);

        // These lists hold the tags open at the current token. Bold and italic need only token
        // indexes; colours and sizes keep each value beside its opener's index, so the two lists
        // of a pair must stay the same length.
        var bold = new List<int>();
        var italic = new List<int>();
        var colors = new List<Rgba>();
        var sizes = new List<float>();
        var colorOwners = new List<int>();
        var sizeOwners = new List<int>();
        var pending = new System.Text.StringBuilder();
        FontStyle style = FontStyle.Normal;
        bool hasColor = false, hasSize = false;
        Rgba color = Rgba.White;
        float size = 0f;

        for (int i = 0; i < tokens.Count; i++)
        {
            Token t = tokens[i];
            // Unpaired tags take the same path as text and cause no flush, so "a</b>c" stays one
            // span with the tag visible.
            if (t.Kind == Kind.Text || t.Partner < 0)
            {
                pending.Append(text, t.Start, t.Length);
                continue;
            }
            // Must run before the switch: the pending text belongs to the style in force before
            // this tag.
            Flush(into, pending, style, hasColor, color, hasSize, size);
            switch (t.Kind)
            {
                case Kind.Bold: Toggle(bold, t, i); break;
                case Kind.Italic: Toggle(italic, t, i); break;
                case Kind.Color: ToggleValue(colors, colorOwners, t, i, t.Color); break;
                case Kind.Size: ToggleValue(sizes, sizeOwners, t, i, t.Size); break;
            }
            // Counting open tags keeps nested ones right: in "<b>a<b>b</b>c</b>" the inner closer
            // leaves one bold open, so "c" is still bold.
            style = (bold.Count > 0 ? FontStyle.Bold : 0) | (italic.Count > 0 ? FontStyle.Italic : 0);
            hasColor = colors.Count > 0;
            // The most recently opened colour that is still open wins; closing it brings back the
            // one around it.
            color = hasColor ? colors[^1] : Rgba.White;
            hasSize = sizes.Count > 0;
            size = hasSize ? sizes[^1] : 0f;
        }
        Flush(into, pending, style, hasColor, color, hasSize, size);
    }

    /// <summary>The text without any of the tags that <see cref="Parse"/> would act on.</summary>
    public static string Strip(string? text)
    {
        var spans = new List<TextSpan>();
        Parse(text, spans);
        if (spans.Count == 1) return spans[0].Text;
        var sb = new System.Text.StringBuilder();
        foreach (TextSpan s in spans) sb.Append(s.Text);
        return sb.ToString();
    }

    /// <summary>
    /// Removes the opener by its token index, not the newest entry, in step with the pairing made
    /// by Match.
    /// </summary>
    private static void Toggle(List<int> open, Token t, int index)
    {
        if (!t.Closing) open.Add(index);
        else open.Remove(t.Partner);
    }

    private static void ToggleValue<T>(List<T> values, List<int> owners, Token t, int index, T value)
    {
        if (!t.Closing)
        {
            values.Add(value);
            owners.Add(index);
            return;
        }
        // The closer may belong to an entry that is not last, because the lists are searched by
        // owner rather than popped.
        int at = owners.IndexOf(t.Partner);
        if (at < 0) return;
        values.RemoveAt(at);
        owners.RemoveAt(at);
    }

    private static void Flush(List<TextSpan> into, System.Text.StringBuilder pending, FontStyle style, bool hasColor, Rgba color, bool hasSize, float size)
    {
        if (pending.Length == 0) return;
        string piece = pending.ToString();
        pending.Clear();
        // Merges with the previous span when the look is equal, so "a<b></b>c" gives one span
        // "ac". Colour and size are compared only when set.
        if (into.Count > 0)
        {
            TextSpan last = into[^1];
            if (last.Style == style && last.HasColor == hasColor && (!hasColor || last.Color == color) && last.HasSize == hasSize && (!hasSize || last.Size == size))
            {
                into[^1] = last with { Text = last.Text + piece };
                return;
            }
        }
        into.Add(new TextSpan(piece, style, hasColor, hasColor ? color : Rgba.White, hasSize, hasSize ? size : 0f));
    }

    /// <summary>
    /// For "a&lt;b&gt;c&lt;/b&gt;" the tokens are text (0,1), tag (1,3), text (4,1) and tag (5,4),
    /// as start and length.
    /// </summary>
    private static void Tokenize(string text, List<Token> tokens)
    {
        int textStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int close = text.IndexOf('>', i + 1);
                int nextOpen = text.IndexOf('<', i + 1);
                // Another '<' before the '>' makes this one literal, so in "1 < 2 <b>x</b>" the
                // first '<' is skipped and the real tag is still found. A rejected tag leaves
                // textStart alone and so stays inside the surrounding text run.
                if (close > 0 && (nextOpen < 0 || nextOpen > close) && TryReadTag(text, i + 1, close - i - 1, out Token tag))
                {
                    if (i > textStart) tokens.Add(Token.Plain(textStart, i - textStart));
                    // The range includes both angle brackets, which lets Parse append an unpaired
                    // tag verbatim.
                    tag.Start = i;
                    tag.Length = close - i + 1;
                    tokens.Add(tag);
                    i = close + 1;
                    textStart = i;
                    continue;
                }
            }
            i++;
        }
        if (text.Length > textStart) tokens.Add(Token.Plain(textStart, text.Length - textStart));
    }

    /// <summary>
    /// Takes the characters between the brackets. Names ignore case but are not trimmed, so "&lt;
    /// b&gt;" is no tag; a closing tag with a value is refused.
    /// </summary>
    private static bool TryReadTag(string text, int start, int length, out Token tag)
    {
        tag = default;
        ReadOnlySpan<char> body = text.AsSpan(start, length);
        bool closing = body.Length > 0 && body[0] == '/';
        if (closing) body = body[1..];
        int eq = body.IndexOf('=');
        ReadOnlySpan<char> name = eq < 0 ? body : body[..eq];
        ReadOnlySpan<char> value = eq < 0 ? ReadOnlySpan<char>.Empty : body[(eq + 1)..];
        if (closing && eq >= 0) return false;

        if (name.Equals("b", StringComparison.OrdinalIgnoreCase) && eq < 0)
        {
            tag = Token.Tag(Kind.Bold, closing);
            return true;
        }
        if (name.Equals("i", StringComparison.OrdinalIgnoreCase) && eq < 0)
        {
            tag = Token.Tag(Kind.Italic, closing);
            return true;
        }
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            if (closing)
            {
                tag = Token.Tag(Kind.Color, true);
                return true;
            }
            // The '#' is checked separately, so a value without it is refused whatever the hex
            // parser accepts.
            if (eq < 0 || !Rgba.TryParseHex(Unquote(value).ToString(), out Rgba c) || Unquote(value).IndexOf('#') != 0) return false;
            tag = Token.Tag(Kind.Color, false);
            tag.Color = c;
            return true;
        }
        if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            if (closing)
            {
                tag = Token.Tag(Kind.Size, true);
                return true;
            }
            // The negated comparison rejects NaN along with zero and negative sizes. The invariant
            // culture keeps "12.5" readable on systems that use a decimal comma.
            if (eq < 0 || !float.TryParse(Unquote(value), NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !(s > 0f) || float.IsInfinity(s)) return false;
            tag = Token.Tag(Kind.Size, false);
            tag.Size = s;
            return true;
        }
        return false;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value)
    {
        // The length test keeps a lone quote character from being sliced at both ends.
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) return value[1..^1];
        return value;
    }

    // Pairs each closing tag with the latest open tag of its kind; what stays unpaired is text.
    private static void Match(List<Token> tokens)
    {
        var open = new List<int>();
        for (int i = 0; i < tokens.Count; i++)
        {
            Token t = tokens[i];
            if (t.Kind == Kind.Text) continue;
            if (!t.Closing)
            {
                open.Add(i);
                continue;
            }
            // Only the matched opener leaves the list, so tags may overlap: "<b>a<i>b</b>c</i>"
            // gives bold, bold italic, then italic. In "<b><b>x</b>" the second opener is paired
            // and the first stays visible.
            for (int k = open.Count - 1; k >= 0; k--)
            {
                int j = open[k];
                if (tokens[j].Kind != t.Kind) continue;
                Token opener = tokens[j];
                opener.Partner = i;
                // Token is a struct and the list returns copies, so both changed tokens must be
                // written back.
                tokens[j] = opener;
                t.Partner = j;
                tokens[i] = t;
                open.RemoveAt(k);
                break;
            }
        }
    }

    private struct Token
    {
        public Kind Kind;
        public bool Closing;
        public int Start;
        public int Length;
        /// <summary>
        /// Index of the matching tag in the token list, or -1 when there is none. Zero is a valid
        /// index, so a new token must set -1 explicitly, as both factories do.
        /// </summary>
        public int Partner;
        public Rgba Color;
        public float Size;

        public static Token Plain(int start, int length) => new() { Kind = Kind.Text, Start = start, Length = length, Partner = -1 };

        public static Token Tag(Kind kind, bool closing) => new() { Kind = kind, Closing = closing, Partner = -1 };
    }
}
