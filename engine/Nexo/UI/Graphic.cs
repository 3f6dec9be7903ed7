using Nexo.Rendering;

namespace Nexo.UI;

/// <summary>
/// Base of everything the UI draws: a colour, a tint a control may lay over it, and whether
/// it catches the pointer. It lives on a UI node (<see cref="Node.CreateUI"/>) and covers that
/// node's rectangle.
/// </summary>
/// <remarks>
/// The backend draws a graphic with <see cref="DrawColor"/> (colour × tint × the alpha of the
/// canvas groups above), clipped to <see cref="TryGetClipRect"/>. Graphics on nodes later in
/// the hierarchy are drawn on top and get the pointer first.
/// </remarks>
public abstract class Graphic : VantaBehavior, IColorTarget
{
    private Rgba _color = Rgba.White;

    /// <summary>The graphic's own colour (what a colour tween fades).</summary>
    public virtual Rgba Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Multiplied over the colour by the control that uses this graphic to show its state.</summary>
    [field: NonCopied]
    public Rgba Tint { get; set; } = Rgba.White;

    /// <summary>Whether the graphic catches the pointer (and so hides what lies below it).</summary>
    public bool HitTarget { get; set; } = true;

    /// <summary>The node's UI rectangle; null when the graphic was put on a world node by mistake.</summary>
    public RectTransform? Rect => Node.Rect;

    /// <summary>The root canvas this graphic is drawn on, if any.</summary>
    public Canvas? Canvas => Canvas.RootOf(Node);

    /// <summary>Colour × tint, with the alpha of the canvas groups above multiplied in.</summary>
    public Rgba DrawColor
    {
        get
        {
            Rgba c = _color * Tint;
            c.a *= CanvasGroup.AlphaAt(Node);
            return c;
        }
    }

    /// <summary>Whether the window pixel (y down) lies on the graphic; derived graphics may narrow it.</summary>
    public virtual bool IsHitAt(Vec2 screenPx) => Node.Rect is { } rect && rect.ContainsScreenPoint(screenPx);

    /// <summary>The clip rectangle (window pixels, y down) of the masks above this graphic; false when nothing clips it.</summary>
    public bool TryGetClipRect(out UiRect clip)
    {
        clip = default;
        bool clipped = false;
        for (Node? n = Node.Parent; n != null; n = n.Parent)
        {
            RectMask? mask = RectMask.Find(n);
            UiRect? r = mask?.GetScreenClipRect();
            if (r == null) continue;
            clip = clipped ? clip.Intersect(r.Value) : r.Value;
            clipped = true;
        }
        return clipped;
    }

    protected override void OnSpawn()
    {
        if (Node.Rect == null)
            Log.Warning(GetType().Name + " on '" + Node.Name + "' needs a UI node (Node.CreateUI); it is neither drawn nor hit.");
    }
}
