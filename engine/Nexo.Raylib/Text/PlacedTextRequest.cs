using System.Globalization;

namespace Nexo.Raylib.Text;

/// <summary>
/// A label's runs as its layout placed them, scaled to pixels. Positions are quantised to
/// quarter pixels and sizes as in <see cref="TextRequest"/>, so a label that did not change
/// keeps its texture.
/// </summary>
public sealed class PlacedTextRequest : ITextPictureRequest
{
    private const float Step = 0.25f;

    private readonly List<PlacedRun> _runs = new();
    private TextPictureKey? _key;

    public PlacedTextRequest(IReadOnlyList<PlacedRun> runs, string? family, Vec2 box) => Set(runs, family, box);

    /// <summary>An empty request for <see cref="Set"/>: the drawer keeps one and refills it for every label.</summary>
    internal PlacedTextRequest()
    {
    }

    /// <summary>Makes this the request of other runs; nothing is allocated once the run list has grown.</summary>
    internal void Set(IReadOnlyList<PlacedRun> runs, string? family, Vec2 box)
    {
        Family = string.IsNullOrWhiteSpace(family) ? null : family.Trim();
        _runs.Clear();
        for (int i = 0; i < runs.Count; i++)
        {
            PlacedRun r = runs[i];
            if (string.IsNullOrEmpty(r.Text)) continue;
            float size = TextRequest.Quantise(r.Size);
            if (size <= 0f) continue;
            _runs.Add(r with { Size = size, X = Snap(r.X), Top = Snap(r.Top) });
        }
        Box = new Vec2(MathF.Ceiling(Math.Max(0f, Finite(box.X))), MathF.Ceiling(Math.Max(0f, Finite(box.Y))));
        _key = null;
    }

    public IReadOnlyList<PlacedRun> Runs => _runs;

    public string? Family { get; private set; }

    public Vec2 Box { get; private set; }

    public bool HasColoredRuns
    {
        get
        {
            foreach (PlacedRun r in _runs)
            {
                if (r.Color.HasValue) return true;
            }
            return false;
        }
    }

    /// <summary>Valid until the next <see cref="Set"/>; the cache keeps a snapshot of it.</summary>
    public TextPictureKey Key => _key ??= TextPictureKey.OfPlaced(Family, Box, _runs);

    public GlyphLayout LayOut(TextLayoutEngine engine) => engine.LayoutPlaced(this);

    internal static string ColorKey(Rgba c) =>
        string.Create(CultureInfo.InvariantCulture, $"{Byte(c.r):X2}{Byte(c.g):X2}{Byte(c.b):X2}{Byte(c.a):X2}");

    private static int Byte(float v) => (int)MathF.Round(Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f) * 255f);

    private static float Snap(float v) => float.IsFinite(v) ? MathF.Round(v / Step) * Step : 0f;

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;
}
