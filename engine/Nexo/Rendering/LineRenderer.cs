namespace Nexo.Rendering;

/// <summary>
/// Draws a polyline of constant width through its points, its colour running from
/// <see cref="StartColor"/> to <see cref="EndColor"/> (each times the draw colour).
/// </summary>
public sealed class LineRenderer : Renderer
{
    private float _width = 0.1f;

    /// <summary>The points; local to the node unless <see cref="UseWorldSpace"/>.</summary>
    public List<Vec3> Points { get; set; } = new();

    public bool UseWorldSpace { get; set; }

    public float Width
    {
        get => _width;
        set => _width = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    public Rgba StartColor { get; set; } = Rgba.White;

    public Rgba EndColor { get; set; } = Rgba.White;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    public int PointCount => Points.Count;

    public void SetPoints(ReadOnlySpan<Vec3> points)
    {
        Points.Clear();
        foreach (Vec3 p in points) Points.Add(p);
    }

    /// <summary>A point in world space, whatever space the points are kept in.</summary>
    public Vec3 GetWorldPoint(int index) => UseWorldSpace ? Points[index] : Transform.TransformPoint(Points[index]);
}
