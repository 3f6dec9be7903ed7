using System.Globalization;

namespace Nexo.UI;

/// <summary>
/// Text broken into lines and runs inside a rectangle, measured with a text measurer. Labels
/// keep one and rebuild it only when their text, style or rectangle changes.
/// </summary>
/// <remarks>
/// Lines break at spaces, before and after CJK characters (which need no spaces), and inside a
/// word only when the word alone is wider than the rectangle (between whole characters).
/// Spaces at a break are dropped. A line is as tall as its tallest run times the line spacing.
/// </remarks>
public sealed class TextLayout
{
    private readonly List<TextRun> _runs = new();
    private readonly List<TextLine> _lines = new();
    private readonly List<Piece> _linePieces = new();
    private readonly List<Piece> _pendingSpaces = new();
    private readonly List<BuiltLine> _built = new();
    private readonly List<Piece> _allPieces = new();

    public IReadOnlyList<TextRun> Runs => _runs;

    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>The base font size the layout was made with (the best-fit result, if used).</summary>
    public float FontSize { get; private set; }

    /// <summary>Widest shown line.</summary>
    public float Width { get; private set; }

    /// <summary>Height of the shown lines.</summary>
    public float Height { get; private set; }

    /// <summary>Height of every line, shown or not.</summary>
    public float FullHeight { get; private set; }

    /// <summary>Some lines were left out because they did not fit.</summary>
    public bool Truncated { get; private set; }

    /// <summary>Some line is wider than the rectangle, or a word had to be broken.</summary>
    public bool OverflowsWidth { get; private set; }

    /// <summary>Whether everything fits the rectangle without breaking words.</summary>
    public bool FitsRect(UiRect rect) => !OverflowsWidth && FullHeight <= rect.Height + 0.01f;

    /// <summary>Lays the spans out in <paramref name="rect"/> (the label's own space).</summary>
    public void Build(List<TextSpan> spans, in TextLayoutSettings settings, UiRect rect, ITextMeasurer measurer)
    {
        ArgumentNullException.ThrowIfNull(spans);
        ArgumentNullException.ThrowIfNull(measurer);
        _runs.Clear();
        _lines.Clear();
        _built.Clear();
        _allPieces.Clear();
        _linePieces.Clear();
        _pendingSpaces.Clear();
        FontSize = settings.FontSize;
        OverflowsWidth = false;
        Truncated = false;

        bool wrap = settings.Wrap == HorizontalOverflow.Wrap;
        float maxWidth = wrap ? MathF.Max(0f, rect.Width) : float.PositiveInfinity;
        var state = new LineState { SoftStart = false, LastSize = settings.FontSize };

        for (int si = 0; si < spans.Count; si++)
        {
            TextSpan span = spans[si];
            string t = span.Text;
            float size = span.HasSize ? span.Size : settings.FontSize;
            FontStyle style = settings.Style | span.Style;
            state.LastSize = size;
            bool[] breaks = UnicodeLineBreaker.ForLayout(t);
            bool[]? inner = null;
            int openUntil = 0;
            int i = 0;
            while (i < t.Length)
            {
                char c = t[i];
                if (c == '\n')
                {
                    EndLine(ref state, settings, measurer, soft: false);
                    i++;
                    continue;
                }
                if (c == '\r')
                {
                    i++;
                    continue;
                }
                if (c == ' ' || c == '\t' || c == '\u3000')
                {
                    float w = Measure(measurer, t, i, 1, settings.Font, style, size);
                    if (!(state.SoftStart && _linePieces.Count == 0)) _pendingSpaces.Add(new Piece(si, i, 1, w, size));
                    i++;
                    continue;
                }
                int len = WordLength(t, i, breaks);
                // A katakana or Korean word wider than the whole line fills the line with its inner breaks.
                if (i >= openUntil && wrap && HasInnerWordBreak(t, i, len) && Measure(measurer, t, i, len, settings.Font, style, size) > maxWidth + 0.01f) openUntil = i + len;
                if (i < openUntil)
                {
                    inner ??= UnicodeLineBreaker.Opportunities(t);
                    len = Math.Min(WordLength(t, i, inner), openUntil - i);
                }
                AddWord(ref state, si, t, i, len, size, style, maxWidth, settings, measurer);
                i += len;
            }
        }
        // Empty text has no lines at all; a text ending in a line break has an empty last line.
        if (_linePieces.Count > 0 || (_built.Count == 0 && spans.Count > 0) || state.EndedWithBreak) EndLine(ref state, settings, measurer, soft: false);

        Place(spans, settings, rect, measurer);
    }

    private void AddWord(ref LineState state, int si, string t, int start, int len, float size, FontStyle style, float maxWidth, in TextLayoutSettings settings, ITextMeasurer measurer)
    {
        float w = Measure(measurer, t, start, len, settings.Font, style, size);
        float spaces = PendingWidth();
        if (_linePieces.Count > 0 && state.Width + spaces + w > maxWidth + 0.01f)
        {
            EndLine(ref state, settings, measurer, soft: true);
            spaces = 0f;
        }
        if (state.Width + spaces + w > maxWidth + 0.01f && len > 1)
        {
            // A word wider than the whole line: break it between characters.
            OverflowsWidth = true;
            int i = start, end = start + len;
            while (i < end)
            {
                int el = StringInfo.GetNextTextElementLength(t, i);
                if (i + el > end) el = end - i;
                float ew = Measure(measurer, t, i, el, settings.Font, style, size);
                if (_linePieces.Count > 0 && state.Width + PendingWidth() + ew > maxWidth + 0.01f) EndLine(ref state, settings, measurer, soft: true);
                CommitSpaces(ref state);
                Append(ref state, new Piece(si, i, el, ew, size));
                i += el;
            }
            return;
        }
        CommitSpaces(ref state);
        Append(ref state, new Piece(si, start, len, w, size));
    }

    private float PendingWidth()
    {
        float w = 0f;
        foreach (Piece p in _pendingSpaces) w += p.Width;
        return w;
    }

    private void CommitSpaces(ref LineState state)
    {
        foreach (Piece p in _pendingSpaces) Append(ref state, p);
        _pendingSpaces.Clear();
    }

    private void Append(ref LineState state, Piece piece)
    {
        state.Width += piece.Width;
        state.EndedWithBreak = false;
        if (_linePieces.Count > 0)
        {
            Piece last = _linePieces[^1];
            if (last.Span == piece.Span && last.Start + last.Length == piece.Start)
            {
                _linePieces[^1] = new Piece(last.Span, last.Start, last.Length + piece.Length, last.Width + piece.Width, last.Size);
                return;
            }
        }
        _linePieces.Add(piece);
    }

    private void EndLine(ref LineState state, in TextLayoutSettings settings, ITextMeasurer measurer, bool soft)
    {
        _pendingSpaces.Clear();
        float tallest = 0f;
        foreach (Piece p in _linePieces) tallest = MathF.Max(tallest, p.Size);
        if (_linePieces.Count == 0) tallest = state.LastSize;
        float height = measurer.LineHeight(settings.Font, settings.Style, tallest) * settings.LineSpacing;
        _built.Add(new BuiltLine(_allPieces.Count, _linePieces.Count, state.Width, height));
        _allPieces.AddRange(_linePieces);
        _linePieces.Clear();
        state.Width = 0f;
        state.SoftStart = soft;
        state.EndedWithBreak = !soft;
    }

    private void Place(List<TextSpan> spans, in TextLayoutSettings settings, UiRect rect, ITextMeasurer measurer)
    {
        float full = 0f;
        foreach (BuiltLine l in _built) full += l.Height;
        FullHeight = full;

        int keep = _built.Count;
        if (settings.VerticalOverflow == VerticalOverflow.Truncate)
        {
            float acc = 0f;
            keep = 0;
            foreach (BuiltLine l in _built)
            {
                if (acc + l.Height > rect.Height + 0.01f) break;
                acc += l.Height;
                keep++;
            }
            Truncated = keep < _built.Count;
        }

        float block = 0f, widest = 0f;
        for (int i = 0; i < keep; i++)
        {
            block += _built[i].Height;
            widest = MathF.Max(widest, _built[i].Width);
        }
        foreach (BuiltLine l in _built)
        {
            if (l.Width > rect.Width + 0.01f) OverflowsWidth = true;
        }
        Height = block;
        Width = widest;

        int column = (int)settings.Alignment % 3, row = (int)settings.Alignment / 3;
        float top = row switch
        {
            0 => rect.YMax,
            1 => rect.YMax - (rect.Height - block) * 0.5f,
            _ => rect.Y + block,
        };
        for (int li = 0; li < keep; li++)
        {
            BuiltLine line = _built[li];
            float x = rect.X + (rect.Width - line.Width) * (column * 0.5f);
            int firstRun = _runs.Count;
            for (int pi = 0; pi < line.PieceCount; pi++)
            {
                Piece p = _allPieces[line.FirstPiece + pi];
                TextSpan span = spans[p.Span];
                float runHeight = measurer.LineHeight(settings.Font, settings.Style | span.Style, p.Size);
                _runs.Add(new TextRun(
                    span.Text.Substring(p.Start, p.Length), settings.Style | span.Style, p.Size, span.HasColor, span.Color,
                    x, top - (line.Height - runHeight), p.Width, runHeight, li));
                x += p.Width;
            }
            _lines.Add(new TextLine(rect.X + (rect.Width - line.Width) * (column * 0.5f), top, line.Width, line.Height, firstRun, _runs.Count - firstRun));
            top -= line.Height;
        }
    }

    private static float Measure(ITextMeasurer measurer, string t, int start, int length, string? font, FontStyle style, float size) =>
        measurer.Measure(t.Substring(start, length), font, style, size, 0f).X;

    /// <summary>Whether the piece holds a break the layout holds back (inside a katakana or Korean word).</summary>
    private static bool HasInnerWordBreak(string t, int start, int len)
    {
        for (int j = start + 1; j < start + len; j++)
            if (UnicodeLineBreaker.IsInsideWord(t, j)) return true;
        return false;
    }

    /// <summary>The piece that starts at <paramref name="start"/>: up to the next space or line break opportunity.</summary>
    private static int WordLength(string t, int start, bool[] breaks)
    {
        int i = start + 1;
        while (i < t.Length && !breaks[i])
        {
            char c = t[i];
            if (c == ' ' || c == '\t' || c == '\n' || c == '\r' || c == '\u3000') break;
            i++;
        }
        return i - start;
    }

    private readonly record struct Piece(int Span, int Start, int Length, float Width, float Size);

    private readonly record struct BuiltLine(int FirstPiece, int PieceCount, float Width, float Height);

    private struct LineState
    {
        public float Width;
        public bool SoftStart;
        public bool EndedWithBreak;
        public float LastSize;
    }
}
