using System.Globalization;
using System.Text;

namespace Nexo.Raylib.Text;

/// <summary>
/// A label's runs as its layout placed them, scaled to pixels. Positions are quantised to
/// quarter pixels and sizes as in <see cref="TextRequest"/>, so a label that did not change
/// keeps its texture.
/// </summary>
public sealed class PlacedTextRequest : ITextPictureRequest
{
    private const float Step = 0.25f;

    private string? _key;

    public PlacedTextRequest(IReadOnlyList<PlacedRun> runs, string? family, Vec2 box)
    {
        Family = string.IsNullOrWhiteSpace(family) ? null : family.Trim();
        var list = new List<PlacedRun>(runs.Count);
        foreach (PlacedRun r in runs)
        {
            if (string.IsNullOrEmpty(r.Text)) continue;
            float size = TextRequest.Quantise(r.Size);
            if (size <= 0f) continue;
            list.Add(r with { Size = size, X = Snap(r.X), Top = Snap(r.Top) });
        }
        Runs = list;
        Box = new Vec2(MathF.Ceiling(Math.Max(0f, Finite(box.X))), MathF.Ceiling(Math.Max(0f, Finite(box.Y))));
    }

    public IReadOnlyList<PlacedRun> Runs { get; }

    public string? Family { get; }

    public Vec2 Box { get; }

    public bool HasColoredRuns => Runs.Any(r => r.Color.HasValue);

    public string Key => _key ??= BuildKey();

    public GlyphLayout LayOut(TextLayoutEngine engine) => engine.LayoutPlaced(this);

    private string BuildKey()
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder(64);
        sb.Append("placed|").Append(Family ?? "").Append('|').Append(Box.X.ToString(inv)).Append('x').Append(Box.Y.ToString(inv));
        foreach (PlacedRun r in Runs)
        {
            sb.Append('|').Append((int)r.Style).Append(',').Append(r.Size.ToString(inv)).Append(',')
              .Append(r.X.ToString(inv)).Append(',').Append(r.Top.ToString(inv)).Append(',');
            if (r.Color is Rgba c) sb.Append(ColorKey(c));
            sb.Append(',').Append(r.Text.Length.ToString(inv)).Append(':').Append(r.Text);
        }
        return sb.ToString();
    }

    internal static string ColorKey(Rgba c) =>
        string.Create(CultureInfo.InvariantCulture, $"{Byte(c.r):X2}{Byte(c.g):X2}{Byte(c.b):X2}{Byte(c.a):X2}");

    private static int Byte(float v) => (int)MathF.Round(Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f) * 255f);

    private static float Snap(float v) => float.IsFinite(v) ? MathF.Round(v / Step) * Step : 0f;

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;
}
