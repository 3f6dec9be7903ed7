namespace Nexo.UI;

/// <summary>
/// A text label: text, font family, style, size (or best fit between a minimum and a maximum),
/// one of nine alignments, line spacing, wrapping and the rich-text subset of <see cref="RichText"/>.
/// </summary>
/// <remarks>
/// The backend draws <see cref="Layout"/>: runs already broken into lines and placed in the
/// label's own space, measured with <see cref="TextMetrics.Measurer"/> (the same fonts the
/// backend draws with), coloured by <see cref="TextRun.ResolveColor"/> with the label's draw
/// colour. The layout is rebuilt only when the text, a setting or the rectangle changes.
/// </remarks>
public class Label : Graphic
{
    private string _text = "";
    private string? _font;
    private FontStyle _style;
    private int _fontSize = 40;
    private bool _bestFit;
    private int _minFontSize = 10;
    private int _maxFontSize = 40;
    private TextAlign _alignment = TextAlign.TopLeft;
    private bool _alignByGeometry;
    private bool _richText = true;
    private float _lineSpacing = 1f;
    private HorizontalOverflow _horizontalOverflow = HorizontalOverflow.Wrap;
    private VerticalOverflow _verticalOverflow = VerticalOverflow.Truncate;

    [NonCopied] private TextLayout? _layout;
    [NonCopied] private List<TextSpan>? _spans;
    [NonCopied] private int _version;
    [NonCopied] private int _builtVersion = -1;
    [NonCopied] private UiRect _builtRect;
    [NonCopied] private ITextMeasurer? _builtMeasurer;

    /// <summary>The text; null is taken as empty.</summary>
    public string Text
    {
        get => _text;
        set => Set(ref _text, value ?? "");
    }

    /// <summary>Font family name; null is the backend's default font.</summary>
    public string? Font
    {
        get => _font;
        set => Set(ref _font, value);
    }

    public FontStyle Style
    {
        get => _style;
        set => Set(ref _style, value);
    }

    /// <summary>Size in canvas units when best fit is off; at least 1.</summary>
    public int FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, Math.Max(1, value));
    }

    /// <summary>When on, the largest size between <see cref="MinFontSize"/> and <see cref="MaxFontSize"/> at which the text fits.</summary>
    public bool BestFit
    {
        get => _bestFit;
        set => Set(ref _bestFit, value);
    }

    public int MinFontSize
    {
        get => _minFontSize;
        set => Set(ref _minFontSize, Math.Max(1, value));
    }

    public int MaxFontSize
    {
        get => _maxFontSize;
        set => Set(ref _maxFontSize, Math.Max(1, value));
    }

    public TextAlign Alignment
    {
        get => _alignment;
        set => Set(ref _alignment, value);
    }

    /// <summary>Align by the glyphs' drawn extent rather than by font metrics (the backend's concern).</summary>
    public bool AlignByGeometry
    {
        get => _alignByGeometry;
        set => _alignByGeometry = value;
    }

    /// <summary>Whether markup in the text is read (see <see cref="RichText"/>) or shown as typed.</summary>
    public bool RichText
    {
        get => _richText;
        set => Set(ref _richText, value);
    }

    /// <summary>Multiplies the height of every line; 1 is the font's own spacing.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => Set(ref _lineSpacing, float.IsFinite(value) && value > 0f ? value : 1f);
    }

    public HorizontalOverflow HorizontalOverflow
    {
        get => _horizontalOverflow;
        set => Set(ref _horizontalOverflow, value);
    }

    public VerticalOverflow VerticalOverflow
    {
        get => _verticalOverflow;
        set => Set(ref _verticalOverflow, value);
    }

    /// <summary>The laid-out text in the label's own space.</summary>
    public TextLayout Layout
    {
        get
        {
            EnsureLayout();
            return _layout!;
        }
    }

    /// <summary>The size actually used: <see cref="FontSize"/>, or the best-fit result.</summary>
    public int ResolvedFontSize => (int)Layout.FontSize;

    /// <summary>The spans of the text after markup is read.</summary>
    public IReadOnlyList<TextSpan> Spans
    {
        get
        {
            EnsureLayout();
            return _spans!;
        }
    }

    /// <summary>Width and height the text needs at <see cref="FontSize"/> without wrapping.</summary>
    public Vec2 PreferredSize
    {
        get
        {
            EnsureLayout();
            var probe = new TextLayout();
            var settings = new TextLayoutSettings(_font, _style, _fontSize, _alignment, _lineSpacing, HorizontalOverflow.Overflow, VerticalOverflow.Overflow);
            probe.Build(_spans!, settings, new UiRect(0f, 0f, 0f, 0f), TextMetrics.Measurer);
            return new Vec2(probe.Width, probe.FullHeight);
        }
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        _version++;
    }

    private void EnsureLayout()
    {
        UiRect rect = Node.Rect?.Rect ?? default;
        ITextMeasurer measurer = TextMetrics.Measurer;
        if (_layout != null && _builtVersion == _version && _builtRect == rect && ReferenceEquals(_builtMeasurer, measurer)) return;
        _layout ??= new TextLayout();
        _spans ??= new List<TextSpan>();
        if (_richText) UI.RichText.Parse(_text, _spans);
        else
        {
            _spans.Clear();
            if (_text.Length > 0) _spans.Add(new TextSpan(_text, FontStyle.Normal, false, Rgba.White, false, 0f));
        }

        if (_bestFit)
        {
            int lo = Math.Min(_minFontSize, _maxFontSize), hi = Math.Max(_minFontSize, _maxFontSize);
            int best = lo;
            while (lo <= hi)
            {
                int mid = lo + (hi - lo) / 2;
                _layout.Build(_spans, SettingsAt(mid), rect, measurer);
                if (_layout.FitsRect(rect))
                {
                    best = mid;
                    lo = mid + 1;
                }
                else
                {
                    hi = mid - 1;
                }
            }
            _layout.Build(_spans, SettingsAt(best), rect, measurer);
        }
        else
        {
            _layout.Build(_spans, SettingsAt(_fontSize), rect, measurer);
        }
        _builtVersion = _version;
        _builtRect = rect;
        _builtMeasurer = measurer;
    }

    private TextLayoutSettings SettingsAt(int size) =>
        new(_font, _style, size, _alignment, _lineSpacing, _horizontalOverflow, _verticalOverflow);
}
