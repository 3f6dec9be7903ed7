namespace Nexo.Raylib.Text;

/// <summary>
/// What a text picture is looked up by: equal keys draw equal pixels. A placed label's key compares its
/// runs field by field (colours by their bytes), so finding a label's picture builds no text; the cache
/// keeps a <see cref="Snapshot"/> that owns its runs, while the key of a lookup may point at a caller's
/// reused list.
/// </summary>
public readonly struct TextPictureKey : IEquatable<TextPictureKey>
{
    private readonly string? _text;
    private readonly string? _family;
    private readonly Vec2 _box;
    private readonly IReadOnlyList<PlacedRun>? _runs;
    private readonly int _hash;

    private TextPictureKey(string? text, string? family, Vec2 box, IReadOnlyList<PlacedRun>? runs, int hash)
    {
        _text = text;
        _family = family;
        _box = box;
        _runs = runs;
        _hash = hash;
    }

    /// <summary>A key that is one canonical text (a <see cref="TextRequest"/>'s).</summary>
    public static TextPictureKey OfText(string text) => new(text, null, default, null, HashCode.Combine(1, text));

    /// <summary>The key of placed runs; <paramref name="runs"/> is read, not copied (see <see cref="Snapshot"/>).</summary>
    public static TextPictureKey OfPlaced(string? family, Vec2 box, IReadOnlyList<PlacedRun> runs)
    {
        var h = new HashCode();
        h.Add(2);
        h.Add(family);
        h.Add(box);
        for (int i = 0; i < runs.Count; i++)
        {
            PlacedRun r = runs[i];
            h.Add(r.Text);
            h.Add(r.Style);
            h.Add(r.Size);
            h.Add(r.X);
            h.Add(r.Top);
            h.Add(ColorBytes(r.Color));
        }
        return new TextPictureKey(null, family, box, runs, h.ToHashCode());
    }

    /// <summary>The same key holding its own copy of the runs, safe to keep after the caller's list changes.</summary>
    public TextPictureKey Snapshot() => _runs == null ? this : new TextPictureKey(null, _family, _box, _runs.ToArray(), _hash);

    public bool Equals(TextPictureKey other)
    {
        if (_hash != other._hash) return false;
        if (_runs == null || other._runs == null) return _runs == null && other._runs == null && string.Equals(_text, other._text, StringComparison.Ordinal);
        if (!string.Equals(_family, other._family, StringComparison.Ordinal) || _box != other._box || _runs.Count != other._runs.Count) return false;
        for (int i = 0; i < _runs.Count; i++)
        {
            PlacedRun a = _runs[i], b = other._runs[i];
            if (!string.Equals(a.Text, b.Text, StringComparison.Ordinal) || a.Style != b.Style || a.Size != b.Size || a.X != b.X || a.Top != b.Top ||
                ColorBytes(a.Color) != ColorBytes(b.Color)) return false;
        }
        return true;
    }

    public override bool Equals(object? obj) => obj is TextPictureKey other && Equals(other);

    public override int GetHashCode() => _hash;

    public static bool operator ==(TextPictureKey a, TextPictureKey b) => a.Equals(b);

    public static bool operator !=(TextPictureKey a, TextPictureKey b) => !a.Equals(b);

    public override string ToString() => _text ?? ("placed|" + _family + "|" + _box + "|" + string.Join("|", _runs ?? []));

    // A run's own colour as the picture sees it: four bytes, or none (the label's colour, tinted at draw time).
    private static long ColorBytes(Rgba? color)
    {
        if (color is not Rgba c) return -1;
        return (long)(uint)(Byte(c.r) << 24 | Byte(c.g) << 16 | Byte(c.b) << 8 | Byte(c.a));
    }

    private static int Byte(float v) => (int)MathF.Round(Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f) * 255f);
}
