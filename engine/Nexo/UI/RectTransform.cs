using System.Numerics;
using Nexo.UI;

namespace Nexo;

/// <summary>
/// A UI rectangle: anchors, pivot and size relative to the parent rectangle.
/// </summary>
/// <remarks>
/// Layout model:
/// <list type="bullet">
/// <item>The anchors are fractions of the parent rectangle (0,0 its lower left, 1,1 its upper
/// right); the size is the anchors' spread over the parent plus <see cref="SizeDelta"/>; the
/// pivot is the point of the rectangle (0..1) that sits at <see cref="AnchoredPosition"/>
/// from the anchors' reference point. y grows upward, as in the world.</item>
/// <item>The rectangle drives the node's local position: moving the transform (a tween, a
/// slide) moves the anchored position with it, and a parent that changes size re-places its
/// children so their anchored positions stay.</item>
/// <item>The rectangle of a root <see cref="Canvas"/> is the whole window; its own anchors,
/// size and position are not used.</item>
/// <item>UI space is window pixels with y up (origin at the window's lower left); the screen
/// helpers below turn it into window pixels with y down, as the pointer reports them.</item>
/// <item>Layout is recomputed when a value changes, for the rectangle and the ones below it;
/// a new rectangle lays itself out on first use or at the start of the next frame.</item>
/// </list>
/// </remarks>
public class RectTransform : Transform
{
    private static readonly List<RectTransform> AwaitingLayout = new();

    private Vec2 _anchorMin = new(0.5f, 0.5f);
    private Vec2 _anchorMax = new(0.5f, 0.5f);
    private Vec2 _pivot = new(0.5f, 0.5f);
    private Vec2 _anchoredPosition;
    private Vec2 _sizeDelta = new(100f, 100f);

    // Derived by layout.
    private Vec2 _size;
    private Vec2 _rectMin;
    private Vec2 _reference;
    private Vec2 _parentSize;
    private Node? _seenParent;
    private Vec2 _lastLocal;
    private bool _laidOut;
    private bool _inLayout;

    public RectTransform(Node node)
        : base(node)
    {
        AwaitingLayout.Add(this);
    }

    /// <summary>The canvas that drives this rectangle to the window (set on a root canvas's own rectangle).</summary>
    internal Canvas? DrivingCanvas { get; set; }

    /// <summary>Lower-left anchor as a fraction of the parent rectangle.</summary>
    public Vec2 AnchorMin
    {
        get => _anchorMin;
        set { if (_anchorMin != value) { _anchorMin = value; Relayout(); } }
    }

    /// <summary>Upper-right anchor as a fraction of the parent rectangle.</summary>
    public Vec2 AnchorMax
    {
        get => _anchorMax;
        set { if (_anchorMax != value) { _anchorMax = value; Relayout(); } }
    }

    /// <summary>The point of the rectangle (0..1 across it) that its position refers to.</summary>
    public Vec2 Pivot
    {
        get => _pivot;
        set { if (_pivot != value) { _pivot = value; Relayout(); } }
    }

    /// <summary>Position of the pivot relative to the anchors' reference point, in parent units.</summary>
    public Vec2 AnchoredPosition
    {
        get
        {
            EnsureLayout();
            return _anchoredPosition;
        }
        set
        {
            EnsureLayout();
            if (_anchoredPosition == value) return;
            _anchoredPosition = value;
            Relayout();
        }
    }

    /// <summary>Size added to the anchored area; with both anchors together this is the size.</summary>
    public Vec2 SizeDelta
    {
        get => _sizeDelta;
        set { if (_sizeDelta != value) { _sizeDelta = value; Relayout(); } }
    }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vec2 OffsetMin
    {
        get
        {
            EnsureLayout();
            return _anchoredPosition - _sizeDelta * _pivot;
        }
        set
        {
            EnsureLayout();
            Vec2 change = value - (_anchoredPosition - _sizeDelta * _pivot);
            _sizeDelta -= change;
            _anchoredPosition += change * (Vec2.One - _pivot);
            Relayout();
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vec2 OffsetMax
    {
        get
        {
            EnsureLayout();
            return _anchoredPosition + _sizeDelta * (Vec2.One - _pivot);
        }
        set
        {
            EnsureLayout();
            Vec2 change = value - (_anchoredPosition + _sizeDelta * (Vec2.One - _pivot));
            _sizeDelta += change;
            _anchoredPosition += change * _pivot;
            Relayout();
        }
    }

    /// <summary>The rectangle in its own space: the pivot is the origin.</summary>
    public UiRect Rect
    {
        get
        {
            EnsureLayout();
            return new UiRect(_rectMin.X, _rectMin.Y, _size.X, _size.Y);
        }
    }

    /// <summary>Computed width and height.</summary>
    public Vec2 Size
    {
        get
        {
            EnsureLayout();
            return _size;
        }
    }

    /// <summary>The rectangle in the parent's space (before this node's own rotation and scale).</summary>
    public UiRect RectInParent
    {
        get
        {
            EnsureLayout();
            Vec3 p = LocalPosition;
            return new UiRect(p.X + _rectMin.X, p.Y + _rectMin.Y, _size.X, _size.Y);
        }
    }

    /// <summary>Sets both anchors at once (one layout pass).</summary>
    public void SetAnchors(Vec2 min, Vec2 max)
    {
        _anchorMin = min;
        _anchorMax = max;
        Relayout();
    }

    /// <summary>Fills the parent rectangle, inset by the given margins.</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        _anchorMin = Vec2.Zero;
        _anchorMax = Vec2.One;
        _sizeDelta = new Vec2(-(left + right), -(bottom + top));
        _anchoredPosition = new Vec2(left, bottom) - new Vec2(left + right, bottom + top) * _pivot;
        Relayout();
    }

    /// <summary>Sets the size whatever the anchors: the size delta takes up the difference.</summary>
    public void SetSize(Vec2 size)
    {
        EnsureLayout();
        _sizeDelta = size - (_anchorMax - _anchorMin) * _parentSize;
        Relayout();
    }

    /// <summary>Copies the rectangle's own layout values from another one.</summary>
    public virtual void CopyRectFrom(RectTransform other)
    {
        ArgumentNullException.ThrowIfNull(other);
        other.EnsureLayout();
        _anchorMin = other._anchorMin;
        _anchorMax = other._anchorMax;
        _pivot = other._pivot;
        _sizeDelta = other._sizeDelta;
        _anchoredPosition = other._anchoredPosition;
        Relayout();
    }

    // ---- corners and screen ------------------------------------------------------------

    /// <summary>The four corners in UI space (pixels, y up): lower left, upper left, upper right, lower right.</summary>
    public void GetWorldCorners(Span<Vec3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners need room for four points.", nameof(corners));
        EnsureLayout();
        Matrix4x4 m = LocalToWorld;
        float x0 = _rectMin.X, y0 = _rectMin.Y, x1 = x0 + _size.X, y1 = y0 + _size.Y;
        corners[0] = Vector3.Transform(new Vec3(x0, y0, 0f), m);
        corners[1] = Vector3.Transform(new Vec3(x0, y1, 0f), m);
        corners[2] = Vector3.Transform(new Vec3(x1, y1, 0f), m);
        corners[3] = Vector3.Transform(new Vec3(x1, y0, 0f), m);
    }

    /// <summary>The four corners in window pixels (y down), in the order of <see cref="GetWorldCorners"/>.</summary>
    public void GetScreenCorners(Span<Vec2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners need room for four points.", nameof(corners));
        Span<Vec3> world = stackalloc Vec3[4];
        GetWorldCorners(world);
        for (int i = 0; i < 4; i++) corners[i] = UiToScreen(world[i]);
    }

    /// <summary>The window-pixel box around the rectangle (y down; <see cref="UiRect.Min"/> is its top left).</summary>
    public UiRect GetScreenRect()
    {
        Span<Vec2> c = stackalloc Vec2[4];
        GetScreenCorners(c);
        Vec2 min = Vec2.Min(Vec2.Min(c[0], c[1]), Vec2.Min(c[2], c[3]));
        Vec2 max = Vec2.Max(Vec2.Max(c[0], c[1]), Vec2.Max(c[2], c[3]));
        return UiRect.FromMinMax(min, max);
    }

    /// <summary>A window pixel (y down) in this rectangle's own space; false when the rectangle is collapsed.</summary>
    public bool ScreenToLocal(Vec2 screenPx, out Vec2 local)
    {
        EnsureLayout();
        if (!Matrix4x4.Invert(LocalToWorld, out Matrix4x4 inverse))
        {
            local = default;
            return false;
        }
        Vec3 p = Vector3.Transform(ScreenToUi(screenPx), inverse);
        local = new Vec2(p.X, p.Y);
        return true;
    }

    /// <summary>A point of this rectangle's own space in window pixels (y down).</summary>
    public Vec2 LocalToScreen(Vec2 local)
    {
        EnsureLayout();
        return UiToScreen(Vector3.Transform(new Vec3(local.X, local.Y, 0f), LocalToWorld));
    }

    /// <summary>Window pixels per local unit along x and y (what a font size becomes on screen).</summary>
    public Vec2 GetScreenScale()
    {
        Matrix4x4 m = LocalToWorld;
        return new Vec2(new Vec2(m.M11, m.M12).Length(), new Vec2(m.M21, m.M22).Length());
    }

    /// <summary>Whether the window pixel lies on the rectangle (rotation and scale included).</summary>
    public bool ContainsScreenPoint(Vec2 screenPx) =>
        ScreenToLocal(screenPx, out Vec2 local) && Rect.Contains(local);

    /// <summary>Window pixels (y down) to UI space (y up).</summary>
    public static Vec3 ScreenToUi(Vec2 screenPx) => new(screenPx.X, Screen.Height - screenPx.Y, 0f);

    /// <summary>UI space (y up) to window pixels (y down).</summary>
    public static Vec2 UiToScreen(Vec3 ui) => new(ui.X, Screen.Height - ui.Y);

    // ---- layout ------------------------------------------------------------------------

    /// <summary>Lays out every rectangle created since the last call (the frame start does it).</summary>
    internal static void LayoutNew()
    {
        if (AwaitingLayout.Count == 0) return;
        // Layout may create rectangles (a drop-down list); they join the next pass.
        for (int i = 0; i < AwaitingLayout.Count; i++)
        {
            RectTransform r = AwaitingLayout[i];
            if (r.Node.IsAlive && !r._laidOut) r.Relayout();
        }
        AwaitingLayout.Clear();
    }

    /// <summary>Makes sure the derived values are current.</summary>
    internal void EnsureLayout()
    {
        if (!_laidOut || Node.Parent != _seenParent) Relayout();
    }

    /// <summary>Recomputes this rectangle from its parent and re-places it, then its children if it changed.</summary>
    internal void Relayout()
    {
        if (_inLayout) return;
        _inLayout = true;
        bool changed;
        try
        {
            changed = Compute();
            Place();
            _laidOut = true;
        }
        finally
        {
            _inLayout = false;
        }
        if (changed) RelayoutChildren();
    }

    protected override void OnChanged()
    {
        if (_inLayout) return;
        Vec3 local = LocalPosition;
        var local2 = new Vec2(local.X, local.Y);
        bool moved = local2 != _lastLocal;
        if (!_laidOut || Node.Parent != _seenParent)
        {
            // First layout or a new parent: a position someone gave the node is kept.
            _inLayout = true;
            bool changed;
            try
            {
                changed = Compute();
                if (moved) _anchoredPosition = local2 - _reference;
                Place();
                _laidOut = true;
            }
            finally
            {
                _inLayout = false;
            }
            if (changed) RelayoutChildren();
        }
        else if (moved)
        {
            _anchoredPosition = local2 - _reference;
            _lastLocal = local2;
        }
    }

    private bool Compute()
    {
        Vec2 oldSize = _size, oldMin = _rectMin;
        _seenParent = Node.Parent;
        Canvas? canvas = DrivingCanvas;
        if (canvas != null && canvas.IsRootCanvas)
        {
            _size = canvas.Size;
            _parentSize = _size;
            _reference = Vec2.Zero;
        }
        else
        {
            Vec2 parentMin = Vec2.Zero, parentSize = Vec2.Zero;
            if (Node.Parent?.Transform is RectTransform parent)
            {
                parent.EnsureLayout();
                parentMin = parent._rectMin;
                parentSize = parent._size;
            }
            _parentSize = parentSize;
            _size = (_anchorMax - _anchorMin) * parentSize + _sizeDelta;
            Vec2 lo = parentMin + _anchorMin * parentSize;
            Vec2 hi = parentMin + _anchorMax * parentSize;
            _reference = lo + (hi - lo) * _pivot;
        }
        _rectMin = -_pivot * _size;
        return oldSize != _size || oldMin != _rectMin;
    }

    private void Place()
    {
        Canvas? canvas = DrivingCanvas;
        if (canvas != null && canvas.IsRootCanvas)
        {
            canvas.PlaceOnScreen(this);
            Vec3 l = LocalPosition;
            _lastLocal = new Vec2(l.X, l.Y);
            return;
        }
        Vec2 target = _reference + _anchoredPosition;
        Vec3 local = LocalPosition;
        if (local.X != target.X || local.Y != target.Y) LocalPosition = new Vec3(target.X, target.Y, local.Z);
        _lastLocal = target;
    }

    private void RelayoutChildren()
    {
        int n = Node.ChildCount;
        for (int i = 0; i < n && i < Node.ChildCount; i++)
        {
            if (Node.GetChild(i).Transform is RectTransform child) child.Relayout();
        }
    }
}
