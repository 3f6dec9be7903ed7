using System.Globalization;
using System.Text;
using Nexo.UI;

namespace Nexo.Raylib.Text;

/// <summary>
/// Everything that decides how a block of text looks, in pixels. Requests that would draw the
/// same pixels share one <see cref="Key"/>, so the texture cache can hand out the same picture;
/// sizes and boxes are quantised first so a box that wobbles by a fraction of a pixel does not
/// make a new texture every frame.
/// </summary>
public sealed class TextRequest : ITextPictureRequest
{
    /// <summary>Font sizes are kept in quarter pixels.</summary>
    public const float SizeStep = 0.25f;

    private string? _key;
    private TextPictureKey? _pictureKey;

    public TextRequest(IReadOnlyList<RichRun> runs, string? family, float size, Vec2 box = default,
        HorizontalAlign horizontal = HorizontalAlign.Left, VerticalAlign vertical = VerticalAlign.Top,
        bool wrap = true, float lineSpacing = 1f)
    {
        Runs = runs ?? throw new ArgumentNullException(nameof(runs));
        Family = string.IsNullOrWhiteSpace(family) ? null : family.Trim();
        Size = Quantise(size);
        Box = new Vec2(MathF.Ceiling(Math.Max(0f, Finite(box.X))), MathF.Ceiling(Math.Max(0f, Finite(box.Y))));
        Horizontal = horizontal;
        Vertical = vertical;
        Wrap = wrap;
        LineSpacing = float.IsFinite(lineSpacing) && lineSpacing > 0f ? lineSpacing : 1f;
    }

    /// <summary>A request for plain text in one style.</summary>
    public static TextRequest Plain(string text, string? family, FontStyle style, float size, Vec2 box = default,
        HorizontalAlign horizontal = HorizontalAlign.Left, VerticalAlign vertical = VerticalAlign.Top, bool wrap = true) =>
        new(new[] { new RichRun(text ?? "", style) }, family, size, box, horizontal, vertical, wrap);

    public IReadOnlyList<RichRun> Runs { get; }

    /// <summary>The preferred family; null for the game's default.</summary>
    public string? Family { get; }

    /// <summary>Font size in pixels (em size).</summary>
    public float Size { get; }

    /// <summary>The box the text is laid out in; 0 on an axis means unbounded (no wrapping, no alignment room).</summary>
    public Vec2 Box { get; }

    public HorizontalAlign Horizontal { get; }

    public VerticalAlign Vertical { get; }

    /// <summary>Whether lines wrap at the box width.</summary>
    public bool Wrap { get; }

    public float LineSpacing { get; }

    /// <summary>True when any run has a colour of its own (drawn as a second, untinted layer).</summary>
    public bool HasColoredRuns => Runs.Any(r => r.Color.HasValue && !string.IsNullOrEmpty(r.Text));

    /// <summary>All the text, runs joined.</summary>
    public string Text => string.Concat(Runs.Select(r => r.Text));

    public GlyphLayout LayOut(TextLayoutEngine engine) => engine.Layout(this);

    /// <summary>Canonical description of what is drawn: equal keys give equal pictures.</summary>
    public string Key => _key ??= BuildKey();

    TextPictureKey ITextPictureRequest.Key => _pictureKey ??= TextPictureKey.OfText(Key);

    private string BuildKey()
    {
        var sb = new StringBuilder(64);
        var inv = CultureInfo.InvariantCulture;
        sb.Append(Family ?? "").Append('|').Append(Size.ToString(inv)).Append('|')
          .Append(Box.X.ToString(inv)).Append('x').Append(Box.Y.ToString(inv)).Append('|')
          .Append((int)Horizontal).Append((int)Vertical).Append(Wrap ? 'w' : 'n').Append('|')
          .Append(LineSpacing.ToString(inv));
        foreach (RichRun run in Runs)
        {
            if (string.IsNullOrEmpty(run.Text)) continue;
            sb.Append('|').Append((int)run.Style).Append(',');
            if (run.Color is Rgba c) sb.Append(PlacedTextRequest.ColorKey(c));
            sb.Append(',');
            if (run.Size is float s) sb.Append(Quantise(s).ToString(inv));
            // The length goes first so no text can imitate the separators that follow it.
            sb.Append(',').Append(run.Text.Length.ToString(inv)).Append(':').Append(run.Text);
        }
        return sb.ToString();
    }

    internal static float Quantise(float size) =>
        float.IsFinite(size) && size > 0f ? MathF.Round(size / SizeStep) * SizeStep : 0f;

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;

    public override string ToString() => "TextRequest(" + Key + ")";
}
