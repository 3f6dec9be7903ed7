/*
 * Turns text requests into positioned glyph runs that the rasterizer can paint. Layout flattens
 * the runs into one string with style spans, hands each newline-separated paragraph to
 * LayoutParagraph for shaping and wrapping, and then aligns the lines and converts glyphs to box
 * coordinates in a second pass. LayoutPlaced skips wrapping and alignment because its runs bring
 * their own positions, while Advance only measures. Every path takes line heights from Metrics,
 * whose per-em cache is the state the calls share, along with the shaper.
 */
using SkiaSharp;

namespace Nexo.Raylib.Text;

/// <summary>
/// Lays text out in a box: splits it into font runs, shapes them, wraps lines at the box width
/// (words that do not fit are cut between grapheme clusters) and aligns the lines. Everything is
/// in pixels; the result does not depend on a window, so it is shared by drawing and measuring.
/// </summary>
public sealed class TextLayoutEngine : IDisposable
{
    private readonly FontLibrary _fonts;
    private readonly FontRunSplitter _splitter;
    private readonly TextShaper _shaper = new();
    /// <summary>
    /// Ascent and descent for an em of one pixel, by family and style, so one entry serves every
    /// size by multiplication.
    /// </summary>
    private readonly Dictionary<(string?, UI.FontStyle), (float Ascent, float Descent)> _unitMetrics = new();

    public TextLayoutEngine(FontLibrary fonts)
    {
        _fonts = fonts;
        _splitter = new FontRunSplitter(fonts);
    }

    public FontLibrary Fonts => _fonts;

    /// <summary>
    /// Works in two passes, because centre and right alignment in an unbounded box need the widest
    /// line, which is known only after every paragraph is wrapped.
    /// </summary>
    public GlyphLayout Layout(TextRequest request)
    {
        if (request.Size <= 0f || !_fonts.HasAnyFont) return GlyphLayout.Empty;
        (string text, List<StyleSpan> spans) = Flatten(request);
        // Zero means no wrapping, both when Wrap is off and when the box has no width.
        float maxWidth = request.Wrap ? request.Box.X : 0f;

        var lines = new List<GlyphLine>();
        var placed = new List<PlacedGlyphs>();
        float top = 0f;
        // The rasterizer derives its margin from this em size, so it has to be the largest one in
        // use, not just the request's.
        float maxEm = spans.Count == 0 ? request.Size : spans.Max(s => s.Size);

        int paragraphStart = 0;
        // The test is <= so that text ending in a newline still gets its empty last line: "a\n"
        // starts a second paragraph at index 2, equal to the length, and yields two lines. Empty
        // text yields one line.
        while (paragraphStart <= text.Length)
        {
            int nl = text.IndexOf('\n', paragraphStart);
            int paragraphEnd = nl < 0 ? text.Length : nl;
            LayoutParagraph(text, paragraphStart, paragraphEnd, spans, request, maxWidth, lines, placed, ref top);
            if (nl < 0) break;
            paragraphStart = nl + 1;
        }

        float blockWidth = lines.Count == 0 ? 0f : lines.Max(l => l.Width);
        float blockHeight = top;
        // An unbounded box takes the widest line as its width, so shorter lines align against that
        // one.
        float boxW = request.Box.X > 0f ? request.Box.X : blockWidth;
        // A block taller than its box gets a negative offset here: Middle with a 20 px box and a
        // 30 px block gives -5, so it overflows equally above and below.
        float oy = request.Box.Y <= 0f ? 0f : request.Vertical switch
        {
            VerticalAlign.Middle => (request.Box.Y - blockHeight) * 0.5f,
            VerticalAlign.Bottom => request.Box.Y - blockHeight,
            _ => 0f,
        };
        // Baselines were rounded in LayoutParagraph; adding a whole offset keeps them on whole
        // pixels.
        oy = MathF.Round(oy);

        for (int i = 0; i < lines.Count; i++)
        {
            GlyphLine l = lines[i];
            float ox = request.Horizontal switch
            {
                HorizontalAlign.Center => (boxW - l.Width) * 0.5f,
                HorizontalAlign.Right => boxW - l.Width,
                _ => 0f,
            };
            lines[i] = l with { X = MathF.Round(ox), Top = l.Top + oy, Baseline = l.Baseline + oy };
        }

        // Must follow the alignment loop, since it reads each line's final X and Baseline.
        var runs = new List<PositionedRun>();
        foreach (PlacedGlyphs p in placed)
        {
            GlyphLine line = lines[p.Line];
            ShapedRun run = p.Run;
            int count = p.To - p.From;
            var glyphs = new ushort[count];
            var positions = new SKPoint[count];
            for (int g = 0; g < count; g++)
            {
                int k = p.From + g;
                glyphs[g] = run.Glyphs[k];
                // PenX counts from the start of the shaped run, and PenShift moves that to the
                // start of the line. A run that begins its paragraph and wraps at pen 50 has a
                // shift of -50 on its second line, so the glyph at 50 lands on line.X.
                positions[g] = new SKPoint(line.X + p.PenShift + run.PenX[k] + run.Offsets[k].X, line.Baseline + run.Offsets[k].Y);
            }
            runs.Add(new PositionedRun(run.Font, spans[run.Run.SpanIndex].Color, glyphs, positions));
        }

        // With the vertical offset this forms the block's origin, which may be negative; the
        // rasterizer widens its surface to include it.
        float blockX = lines.Count == 0 ? 0f : lines.Min(l => l.X);
        return new GlyphLayout(text, lines, runs, new Vec2(blockWidth, blockHeight), new Vec2(blockX, oy), maxEm);
    }

    /// <summary>
    /// Shapes runs another layout has already placed: each run on one line, its baseline one
    /// ascent (of the family's font in the run's style) below its top.
    /// </summary>
    public GlyphLayout LayoutPlaced(PlacedTextRequest request)
    {
        if (!_fonts.HasAnyFont || request.Runs.Count == 0) return GlyphLayout.Empty;
        var runs = new List<PositionedRun>();
        var lines = new List<GlyphLine>();
        float maxEm = 0f, right = 0f, bottom = 0f;
        foreach (PlacedRun run in request.Runs)
        {
            maxEm = Math.Max(maxEm, run.Size);
            (float ascent, float descent) = Metrics(request.Family, run.Style, run.Size);
            float baseline = MathF.Round(run.Top + ascent);
            // One span covers the whole run, which is why every font run below can use span index
            // 0.
            var spans = new List<StyleSpan> { new(0, run.Text.Length, run.Style, run.Color, run.Size) };
            float pen = 0f;
            foreach (FontRun fr in _splitter.Split(run.Text, spans, request.Family))
            {
                ShapedRun shaped = _shaper.Shape(run.Text, fr with { SpanIndex = 0 }, run.Size, run.Style);
                var positions = new SKPoint[shaped.Count];
                for (int g = 0; g < shaped.Count; g++)
                {
                    positions[g] = new SKPoint(run.X + pen + shaped.PenX[g] + shaped.Offsets[g].X, baseline + shaped.Offsets[g].Y);
                }
                runs.Add(new PositionedRun(shaped.Font, run.Color, shaped.Glyphs, positions));
                // Font runs of one placed run follow each other on the same baseline, each
                // starting where the previous one's width ended.
                pen += shaped.Width;
            }
            lines.Add(new GlyphLine(0, run.Text.Length, run.X, run.Top, baseline, pen, ascent + descent));
            // Right and bottom start at zero and are measured from the box's corner, not from the
            // first run, which matches the zero origin returned below.
            right = Math.Max(right, run.X + pen);
            bottom = Math.Max(bottom, run.Top + ascent + descent);
        }
        return new GlyphLayout(string.Concat(request.Runs.Select(r => r.Text)), lines, runs, new Vec2(right, bottom), Vec2.Zero, maxEm);
    }

    /// <summary>Width of the text on one line per paragraph, spaces included, and the height of its lines.</summary>
    public Vec2 Advance(string text, string? family, UI.FontStyle style, float size)
    {
        if (string.IsNullOrEmpty(text) || size <= 0f || !_fonts.HasAnyFont) return Vec2.Zero;
        string t = text.Replace("\r\n", "\n").Replace('\r', '\n');
        float widest = 0f;
        int lines = 0;
        int start = 0;
        while (start <= t.Length)
        {
            int nl = t.IndexOf('\n', start);
            int end = nl < 0 ? t.Length : nl;
            // Blank paragraphs count too, so "a\n\nb" is three lines high.
            lines++;
            if (end > start)
            {
                float w = 0f;
                var spans = new List<StyleSpan> { new(start, end - start, style, null, size) };
                // Sums whole shaped widths, so trailing spaces count here, whereas the line widths
                // from Layout leave them out.
                foreach (FontRun fr in _splitter.Split(t, spans, family)) w += _shaper.Shape(t, fr with { SpanIndex = 0 }, size, style).Width;
                widest = Math.Max(widest, w);
            }
            if (nl < 0) break;
            start = nl + 1;
        }
        return new Vec2(widest, lines * LineHeight(family, style, size));
    }

    /// <summary>Distance between baselines at line spacing 1: the family's ascent, descent and leading.</summary>
    public float LineHeight(string? family, UI.FontStyle style, float size)
    {
        (float a, float d) = Metrics(family, style, size);
        return a + d;
    }

    /// <summary>Ascent (positive, leading included) and descent of the family's font at a size.</summary>
    public (float Ascent, float Descent) Metrics(string? family, UI.FontStyle style, float size)
    {
        if (!_unitMetrics.TryGetValue((family, style), out var unit))
        {
            SKTypeface? t = _fonts.Primary(family, style);
            // With no typeface the line still gets a height: size 20 gives an ascent of 16 and a
            // descent of 4.
            if (t == null) unit = (0.8f, 0.2f);
            else
            {
                using var font = new SKFont(t, 100f);
                SKFontMetrics m = font.Metrics;
                // Skia reports ascent as negative (upwards), hence the minus sign. Measuring at
                // 100 px and dividing by 100 gives the per-em value.
                unit = ((-m.Ascent + Math.Max(0f, m.Leading)) / 100f, m.Descent / 100f);
            }
            _unitMetrics[(family, style)] = unit;
        }
        return (unit.Ascent * size, unit.Descent * size);
    }

    /// <summary>
    /// Shapes the paragraph once as a whole, wraps it by per-character advances, then records which
    /// glyphs of each shaped run fall on which line. It appends to lines and placed and moves top
    /// down by each line's height; X is left for Layout to set.
    /// </summary>
    private void LayoutParagraph(string text, int start, int end, List<StyleSpan> spans, TextRequest request, float maxWidth,
        List<GlyphLine> lines, List<PlacedGlyphs> placed, ref float top)
    {
        var clipped = new List<StyleSpan>();
        foreach (StyleSpan s in spans)
        {
            // Cuts each span to the paragraph and drops those outside it: spans 0-5 and 5-12
            // against paragraph 3-8 become 3-5 and 5-8.
            int a = Math.Max(s.Start, start), b = Math.Min(s.End, end);
            if (b > a) clipped.Add(s with { Start = a, Length = b - a });
        }
        // Keep the span indices of the whole text so runs find their look.
        var shaped = new List<ShapedRun>();
        foreach (FontRun run in _splitter.Split(text, clipped, request.Family))
        {
            // The splitter saw the clipped list, so the index is looked up again in the full one.
            // The lookup relies on Flatten's spans covering the text without gaps; a miss would
            // give -1 and throw on the next use.
            int spanIndex = spans.FindIndex(s => s.Start <= run.Start && run.Start < s.End);
            FontRun fixedRun = run with { SpanIndex = spanIndex };
            StyleSpan span = spans[spanIndex];
            shaped.Add(_shaper.Shape(text, fixedRun, span.Size, span.Style));
        }

        int length = end - start;
        // Advances are stored per UTF-16 character. A cluster's whole width sits on its first
        // character and the rest stay 0, so a two-character ligature 12 px wide is stored as 12, 0
        // and only its first entry is a cluster start.
        var advance = new float[length + 1];
        var clusterStart = new bool[length + 1];
        clusterStart[length] = true;
        foreach (ShapedRun r in shaped)
        {
            for (int g = 0; g < r.Count; g++)
            {
                int c = r.Clusters[g] - start;
                // The unsigned comparison rejects negative indices and those past the end in one
                // test.
                if ((uint)c >= (uint)length) continue;
                advance[c] += r.Advances[g];
                clusterStart[c] = true;
            }
        }

        string paragraph = text.Substring(start, length);
        List<(int From, int To)> ranges = maxWidth > 0f
            ? Wrap(paragraph, advance, clusterStart, maxWidth)
            : new List<(int, int)> { (0, length) };

        foreach ((int from, int to) in ranges)
        {
            // Trailing white space takes no part in the width or the glyphs, so centred and
            // right-aligned lines line up by their visible text.
            int visibleEnd = to;
            while (visibleEnd > from && Scripts.IsWhiteSpace(paragraph[visibleEnd - 1])) visibleEnd--;
            float width = 0f;
            for (int i = from; i < visibleEnd; i++) width += advance[i];

            int lineIndex = lines.Count;
            // Pen positions of a line count from the advance of everything before it.
            float lineStartPen = Prefix(advance, from);
            float runPen = 0f;
            float ascent = 0f, descent = 0f;
            foreach (ShapedRun r in shaped)
            {
                // The pen has to advance before the continue below, because later runs count from
                // it even when this run has nothing on the line.
                float thisRunPen = runPen;
                runPen += r.Width;
                int first = -1, last = -1;
                for (int g = 0; g < r.Count; g++)
                {
                    int c = r.Clusters[g] - start;
                    if (c >= from && c < visibleEnd)
                    {
                        if (first < 0) first = g;
                        last = g;
                    }
                }
                if (first < 0) continue;
                placed.Add(new PlacedGlyphs(lineIndex, r, first, last + 1, thisRunPen - lineStartPen));
                // Lines are as tall as the family's font says, whatever fallback font drew a glyph,
                // so a line of Japanese in a Latin family is as tall as its neighbours.
                StyleSpan span = spans[r.Run.SpanIndex];
                (float a, float d) = Metrics(request.Family, span.Style, span.Size);
                ascent = Math.Max(ascent, a);
                descent = Math.Max(descent, d);
            }
            // A line without visible glyphs, such as an empty paragraph, takes its height from the
            // request's own size in the normal style.
            if (ascent <= 0f && descent <= 0f) (ascent, descent) = Metrics(request.Family, UI.FontStyle.Normal, request.Size);

            float height = (ascent + descent) * request.LineSpacing;
            // Extra line spacing is split evenly above and below. Ascent 16, descent 4 and spacing
            // 1.5 give a height of 30 and an extra of 10, so the baseline is 5 + 16 = 21 below the
            // line's top.
            float extra = height - (ascent + descent);
            float baseline = MathF.Round(top + extra * 0.5f + ascent);
            lines.Add(new GlyphLine(start + from, start + visibleEnd, 0f, top, baseline, width, height));
            top += height;
        }
    }

    private static float Prefix(float[] advance, int upTo)
    {
        float s = 0f;
        for (int i = 0; i < upTo; i++) s += advance[i];
        return s;
    }

    /// <summary>Greedy wrapping at break opportunities; a segment wider than the line is cut at cluster starts.</summary>
    internal static List<(int From, int To)> Wrap(string paragraph, float[] advance, bool[] clusterStart, float maxWidth)
    {
        var result = new List<(int, int)>();
        int length = paragraph.Length;
        // An empty paragraph still needs one range, or its blank line would vanish.
        if (length == 0)
        {
            result.Add((0, 0));
            return result;
        }
        bool[] opportunities = LineBreaker.Opportunities(paragraph);
        // Has to run before the loop below, as it adds breaks to the same array.
        OpenWordsWiderThanTheLine(paragraph, advance, opportunities, maxWidth);
        int lineStart = 0;
        float lineWidth = 0f;      // everything on the line so far, trailing spaces included
        int segStart = 0;
        for (int k = 1; k <= length; k++)
        {
            if (!opportunities[k]) continue;
            float segWidth = 0f, segVisible = 0f;
            int visibleEnd = k;
            while (visibleEnd > segStart && Scripts.IsWhiteSpace(paragraph[visibleEnd - 1])) visibleEnd--;
            // segVisible decides whether the segment fits and segWidth is what it adds, so
            // trailing spaces may hang over the edge. At 10 px a character and a limit of 50, "aaa
            // bb cc" breaks before "bb" (40 + 20 > 50), and "cc" then just fits (30 + 20), giving
            // (0,4) and (4,9).
            for (int i = segStart; i < k; i++)
            {
                segWidth += advance[i];
                if (i < visibleEnd) segVisible += advance[i];
            }

            if (lineWidth + segVisible > maxWidth && segStart > lineStart)
            {
                result.Add((lineStart, segStart));
                lineStart = segStart;
                lineWidth = 0f;
            }
            if (segVisible > maxWidth && lineStart == segStart)
            {
                // A word wider than the whole line: cut it where the glyph clusters allow.
                float w = 0f;
                int cutStart = segStart;
                for (int i = segStart; i < visibleEnd; i++)
                {
                    // Requiring i > cutStart leaves at least one cluster in each piece, even one
                    // wider than the line. Seven 10 px characters at a limit of 30 are cut into
                    // (0,3) and (3,6).
                    if (clusterStart[i] && i > cutStart && w + ClusterWidth(advance, clusterStart, i, visibleEnd) > maxWidth)
                    {
                        result.Add((cutStart, i));
                        cutStart = i;
                        w = 0f;
                    }
                    w += advance[i];
                }
                // The uncut tail stays open as the current line, so the next segment may continue
                // after it.
                lineStart = cutStart;
                lineWidth = w + (segWidth - segVisible);
            }
            else
            {
                lineWidth += segWidth;
            }
            segStart = k;
        }
        // Closes the last line; the ranges together cover the paragraph without gaps, trailing
        // spaces included.
        result.Add((lineStart, length));
        return result;
    }

    /// <summary>
    /// A katakana or Korean word that cannot fit on a line of its own gets back its inner breaks, so it
    /// fills the line it starts on instead of being cut blindly.
    /// </summary>
    private static void OpenWordsWiderThanTheLine(string paragraph, float[] advance, bool[] opportunities, float maxWidth)
    {
        bool[]? all = null;
        int start = 0;
        for (int k = 1; k <= paragraph.Length; k++)
        {
            if (!opportunities[k]) continue;
            int visibleEnd = k;
            while (visibleEnd > start && Scripts.IsWhiteSpace(paragraph[visibleEnd - 1])) visibleEnd--;
            float width = 0f;
            for (int i = start; i < visibleEnd; i++) width += advance[i];
            if (width > maxWidth)
            {
                // Computed on the first overlong word and reused for later ones. Breaks are only
                // added; where none exists inside a word, Wrap still cuts it between clusters.
                all ??= Nexo.UI.UnicodeLineBreaker.Opportunities(paragraph);
                for (int i = start + 1; i < k; i++) opportunities[i] |= all[i];
            }
            start = k;
        }
    }

    /// <summary>
    /// Looks ahead over a whole cluster, so Wrap can decide on a cut before adding it to the line.
    /// </summary>
    private static float ClusterWidth(float[] advance, bool[] clusterStart, int at, int end)
    {
        float w = advance[at];
        for (int i = at + 1; i < end && !clusterStart[i]; i++) w += advance[i];
        return w;
    }

    /// <summary>
    /// Builds the one string that all later indices refer to. Empty runs are skipped, so a span's
    /// index can differ from its run's index in the request.
    /// </summary>
    private static (string Text, List<StyleSpan> Spans) Flatten(TextRequest request)
    {
        var sb = new System.Text.StringBuilder();
        var spans = new List<StyleSpan>();
        foreach (RichRun run in request.Runs)
        {
            if (string.IsNullOrEmpty(run.Text)) continue;
            // Newlines are normalised before the length is taken, or later spans would start too
            // far along: "ab\r\n" then "c" gives spans (0,3) and (3,1).
            string t = run.Text.Replace("\r\n", "\n").Replace('\r', '\n');
            float size = run.Size is float s && s > 0f ? TextRequest.Quantise(s) : request.Size;
            spans.Add(new StyleSpan(sb.Length, t.Length, run.Style, run.Color, size));
            sb.Append(t);
        }
        return (sb.ToString(), spans);
    }

    /// <summary>
    /// Only the shaper is released; the font library came from the caller and stays open.
    /// </summary>
    public void Dispose() => _shaper.Dispose();

    /// <summary>
    /// A slice of a shaped run on one line: glyph indices From (inclusive) to To (exclusive), not
    /// character positions.
    /// </summary>
    private readonly record struct PlacedGlyphs(int Line, ShapedRun Run, int From, int To, float PenShift);
}
