namespace Nexo.Rendering;

/// <summary>The vector shapes a <see cref="ShapeRenderer"/> draws, all centred on the node.</summary>
public enum ShapeKind
{
    /// <summary>A rectangle of <see cref="ShapeRenderer.Size"/>.</summary>
    Rect,

    /// <summary>A rectangle with corners rounded by <see cref="ShapeRenderer.CornerRadius"/>.</summary>
    RoundedRect,

    /// <summary>An ellipse filling the size (a circle when width equals height).</summary>
    Circle,

    /// <summary>A circle's outline band, <see cref="ShapeRenderer.Thickness"/> wide inside the size.</summary>
    Ring,

    /// <summary>A rectangle with fully round ends along its longer side (a glowing rod).</summary>
    Bar,

    /// <summary>An arrow pointing along local +x across the size.</summary>
    Arrow,

    /// <summary>The closed outline through <see cref="ShapeRenderer.Points"/>.</summary>
    Polygon,
}
