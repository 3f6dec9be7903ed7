using System.Numerics;

namespace Nexo.UI;

/// <summary>
/// The root of a UI: it lays its rectangle over the whole window at a scale worked out from
/// the reference resolution, and is drawn above the world. Several canvases are drawn by
/// increasing <see cref="SortOrder"/>, then in hierarchy order; the pointer tries the top-most
/// first.
/// </summary>
/// <remarks>
/// The default, <see cref="CanvasScaleMode.Expand"/>, suits a portrait game on a desktop: the
/// whole 1080 × 1920 reference area stays visible in a window of any shape, and the extra room
/// on the longer side goes to stretched backgrounds. A canvas below another canvas is part of
/// that one: its own settings are not used. Canvas space is the local space of the canvas's
/// rectangle: canvas units, origin at its pivot (the window's centre by default), y up.
/// </remarks>
public sealed class Canvas : VantaBehavior
{
    public static readonly Vec2 DefaultReferenceResolution = new(1080f, 1920f);

    private Vec2 _referenceResolution = DefaultReferenceResolution;
    private float _match;
    private float _constantScale = 1f;

    [NonCopied] private bool _registered;
    [NonCopied] private int _seenParentVersion = -1;

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.Expand;

    /// <summary>The size the layout is designed for, in canvas units.</summary>
    public Vec2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (!(value.X > 0f) || !(value.Y > 0f))
            {
                Log.Warning("Reference resolution " + value + " refused on canvas '" + Node.Name + "'; both sides must be positive.");
                return;
            }
            _referenceResolution = value;
        }
    }

    /// <summary>For <see cref="CanvasScaleMode.MatchWidthOrHeight"/>: 0 follows the width, 1 the height.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set => _match = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Pixels per canvas unit for <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ConstantScale
    {
        get => _constantScale;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                Log.Warning("Canvas scale " + value + " refused on '" + Node.Name + "'; it must be positive.");
                return;
            }
            _constantScale = value;
        }
    }

    /// <summary>Canvases with a higher order are drawn above and get the pointer first.</summary>
    public int SortOrder { get; set; }

    /// <summary>Whether the pointer is tested against this canvas's graphics at all.</summary>
    public bool ReceivesHits { get; set; } = true;

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            float w = Screen.Width, h = Screen.Height;
            float sw = w / _referenceResolution.X, sh = h / _referenceResolution.Y;
            return ScaleMode switch
            {
                CanvasScaleMode.ConstantPixelSize => _constantScale,
                CanvasScaleMode.Shrink => MathF.Max(sw, sh),
                CanvasScaleMode.MatchWidthOrHeight => MathF.Pow(2f, (1f - _match) * MathF.Log2(sw) + _match * MathF.Log2(sh)),
                _ => MathF.Min(sw, sh),
            };
        }
    }

    /// <summary>The window's size in canvas units.</summary>
    public Vec2 Size
    {
        get
        {
            float s = ScaleFactor;
            return new Vec2(Screen.Width / s, Screen.Height / s);
        }
    }

    /// <summary>True when no canvas above this one exists: this canvas is drawn on its own.</summary>
    public bool IsRootCanvas
    {
        get
        {
            if (!_registered) return false;
            for (Node? p = Node.Parent; p != null; p = p.Parent)
            {
                List<VantaBehavior> comps = p.ComponentList;
                for (int i = 0; i < comps.Count; i++)
                {
                    if (comps[i] is Canvas c && c._registered) return false;
                }
            }
            return true;
        }
    }

    /// <summary>The root canvas <paramref name="node"/> belongs to, or null.</summary>
    public static Canvas? RootOf(Node node)
    {
        Canvas? found = null;
        for (Node? n = node; n != null; n = n.Parent)
        {
            List<VantaBehavior> comps = n.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Canvas c && c._registered) found = c;
            }
        }
        return found;
    }

    /// <summary>A window pixel (y down) in canvas space (canvas units, y up, origin at the canvas pivot).</summary>
    public Vec2 ScreenToCanvas(Vec2 screenPx)
    {
        RectTransform rect = Node.Rect!;
        return rect.ScreenToLocal(screenPx, out Vec2 local) ? local : Vec2.Zero;
    }

    /// <summary>A canvas-space point in window pixels (y down).</summary>
    public Vec2 CanvasToScreen(Vec2 canvasPoint) => Node.Rect!.LocalToScreen(canvasPoint);

    /// <summary>
    /// Fills <paramref name="into"/> with the root canvases of the current world that are drawn,
    /// bottom first. Allocates nothing once the list is large enough.
    /// </summary>
    public static void CollectDrawOrder(List<Canvas> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        World? world = World.Current;
        if (world != null) world.Events.CollectCanvases(into);
    }

    /// <summary>
    /// Fills <paramref name="into"/> with this canvas's graphics in draw order (bottom first),
    /// with their group alpha and clip rectangles. Allocates nothing once the list is large enough.
    /// </summary>
    public void CollectDrawItems(List<UiDrawItem> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        if (!IsActiveAndEnabled) return;
        CollectFrom(Node, 1f, clipped: false, default, into);
    }

    protected override void OnSpawn()
    {
        if (Node.Rect is not RectTransform rect)
        {
            Log.Error("Canvas on '" + Node.Name + "' needs a UI node (Node.CreateUI); it is ignored.");
            return;
        }
        _registered = true;
        World.Events.Canvases.Add(this);
        rect.DrivingCanvas = this;
        rect.Relayout();
    }

    protected override void OnDespawn()
    {
        if (!_registered) return;
        _registered = false;
        World.Events.Canvases.Remove(this);
        if (Node.Rect is RectTransform rect && rect.DrivingCanvas == this) rect.DrivingCanvas = null;
    }

    /// <summary>Follows the window: a new size, scale or a moved parent lays the canvas out again.</summary>
    private Vec2i _seenScreen;

    internal void RefreshLayout()
    {
        if (!_registered || Node.Rect is not RectTransform rect || !IsRootCanvas) return;
        int parentVersion = Node.Parent?.Transform.Version ?? 0;
        // A window resized to the same shape keeps the canvas size but not its scale.
        var screen = new Vec2i(Screen.Width, Screen.Height);
        if (rect.Size != Size || parentVersion != _seenParentVersion || screen != _seenScreen)
        {
            _seenParentVersion = parentVersion;
            _seenScreen = screen;
            rect.Relayout();
        }
    }

    /// <summary>Puts the canvas rectangle over the window: its pivot at the matching window point, unrotated, scaled to pixels.</summary>
    internal void PlaceOnScreen(RectTransform rect)
    {
        float s = ScaleFactor;
        var target = new Vec3(rect.Pivot.X * Screen.Width, rect.Pivot.Y * Screen.Height, 0f);
        Vec3 localPos = target;
        Quaternion localRot = Quaternion.Identity;
        var localScale = new Vec3(s, s, 1f);
        Transform? parent = rect.Parent;
        if (parent != null)
        {
            localPos = parent.InverseTransformPoint(target);
            localRot = Quaternion.Inverse(parent.Rotation);
            Vec3 ps = parent.LossyScale;
            localScale = new Vec3(ps.X != 0f ? s / ps.X : s, ps.Y != 0f ? s / ps.Y : s, ps.Z != 0f ? 1f / ps.Z : 1f);
        }
        if (rect.LocalPosition != localPos || rect.LocalRotation != localRot || rect.LocalScale != localScale)
            rect.SetLocal(localPos, localRot, localScale);
    }

    private static void CollectFrom(Node node, float alpha, bool clipped, UiRect clip, List<UiDrawItem> into)
    {
        if (!node.IsAlive || node.IsDestroyPending || !node.ActiveInHierarchy) return;
        CanvasGroup? group = CanvasGroup.Find(node);
        if (group != null) alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        List<VantaBehavior> comps = node.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.IsActiveAndEnabled && !g.IsDestroyPending && node.Rect != null)
                into.Add(new UiDrawItem(g, alpha, clipped, clip));
        }
        RectMask? mask = RectMask.Find(node);
        if (mask?.GetScreenClipRect() is UiRect maskRect)
        {
            clip = clipped ? clip.Intersect(maskRect) : maskRect;
            clipped = true;
        }
        List<Node> children = node.ChildList;
        for (int i = 0; i < children.Count; i++) CollectFrom(children[i], alpha, clipped, clip, into);
    }
}
