namespace Nexo.Rendering;

/// <summary>
/// Draws a vector shape in the node's local plane, centred on its origin, in local units (the
/// node's scale applies). Filled with the draw colour and, when <see cref="OutlineWidth"/> is
/// above 0, outlined in <see cref="OutlineColor"/>.
/// </summary>
public sealed class ShapeRenderer : Renderer
{
    private Vec2 _size = Vec2.One;

    public ShapeKind Kind { get; set; } = ShapeKind.Rect;

    /// <summary>Width and height in local units; negative values are taken as 0.</summary>
    public Vec2 Size
    {
        get => _size;
        set => _size = Vec2.Max(value, Vec2.Zero);
    }

    /// <summary>Corner radius of a rounded rectangle, at most half the shorter side.</summary>
    public float CornerRadius { get; set; } = 0.1f;

    /// <summary>Width of a ring's band.</summary>
    public float Thickness { get; set; } = 0.1f;

    /// <summary>Whether the inside is painted; off leaves only the outline.</summary>
    public bool Filled { get; set; } = true;

    public float OutlineWidth { get; set; }

    public Rgba OutlineColor { get; set; } = Rgba.White;

    /// <summary>Length of an arrow's head as a share (0..1) of its length.</summary>
    public float ArrowHeadLength { get; set; } = 0.4f;

    /// <summary>Width of an arrow's shaft as a share (0..1) of its height.</summary>
    public float ArrowShaftWidth { get; set; } = 0.35f;

    /// <summary>Corners of a polygon in local units, in order around it.</summary>
    public List<Vec2> Points { get; set; } = new();

    /// <summary>Corner radius as drawn: clamped to what the size allows.</summary>
    public float EffectiveCornerRadius => Kind switch
    {
        ShapeKind.Bar => MathF.Min(_size.X, _size.Y) * 0.5f,
        ShapeKind.RoundedRect => Math.Clamp(CornerRadius, 0f, MathF.Min(_size.X, _size.Y) * 0.5f),
        _ => 0f,
    };

    public void SetPoints(ReadOnlySpan<Vec2> points)
    {
        Points.Clear();
        foreach (Vec2 p in points) Points.Add(p);
        Kind = ShapeKind.Polygon;
    }

    /// <summary>The local rectangle the shape covers (before the outline).</summary>
    public void GetLocalBounds(out Vec2 min, out Vec2 max)
    {
        if (Kind == ShapeKind.Polygon)
        {
            if (Points.Count == 0)
            {
                min = max = Vec2.Zero;
                return;
            }
            min = max = Points[0];
            foreach (Vec2 p in Points)
            {
                min = Vec2.Min(min, p);
                max = Vec2.Max(max, p);
            }
            return;
        }
        max = _size * 0.5f;
        min = -max;
    }
}
