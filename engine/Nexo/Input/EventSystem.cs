using Nexo.Physics;
using Nexo.Rendering;
using Nexo.UI;

namespace Nexo.Input;

/// <summary>
/// Turns the frame's input into pointer events for the UI and the world. The host runs it at
/// the start of every frame, before any start hook or update.
/// </summary>
/// <remarks>
/// Contract:
/// <list type="bullet">
/// <item>Hit test: the UI first, every root canvas from the top-most (higher sort order, then
/// later in the hierarchy) and in each the top-most hit-target graphic, honouring masks and
/// canvas groups; only when no graphic is hit, the world through the main camera (its ray
/// against the camera's event mask, the nearest collider). The pointer is tested again
/// whenever it moves, a button or the wheel changes, or what it was over went away.</item>
/// <item>Each event goes to the nearest node, from the hit node up through its parents, that
/// has an enabled component handling it; every such component on that node gets it, in
/// component order, until one calls <see cref="PointerEventData.Use"/>.</item>
/// <item>Press: selection moves to the nearest <see cref="ISelectHandler"/> (or to nothing, left
/// button only), then the down event, then <see cref="IDragPressHandler"/> on the node that
/// would take a drag. Release: the up event goes to the node that took the
/// press, wherever the pointer is; then a click when the pointer is over the same click
/// handler as at the press and no drag happened; then the end of the drag. Movement in the
/// frame of a release counts before the release.</item>
/// <item>Drag: once the pointer is more than <see cref="DragThreshold"/> pixels from the press,
/// the nearest drag handler above the pressed point gets begin drag, then a drag event every
/// frame the pointer moves, and end drag at the release. When that handler is not the node
/// that took the press, the press ends there (its up event) and no click follows.</item>
/// <item>Double clicks: a press within 0.3 s of real time and within the drag threshold of
/// the previous press, on the same node, counts one more.</item>
/// <item>Enter and exit events follow the hovered node and its parents; scroll events go to
/// the nearest scroll handler under the pointer.</item>
/// <item>Disabled, inactive or destroyed handlers never get events; a handler destroyed
/// during a press simply misses the rest of it.</item>
/// </list>
/// </remarks>
public sealed class EventSystem
{
    /// <summary>Longest real time between two presses that still makes a multiple click.</summary>
    public const float MultiClickSeconds = 0.3f;

    private static readonly Action<IPointerDownHandler, PointerEventData> DownCall = static (h, e) => h.OnPointerDown(e);
    private static readonly Action<IPointerUpHandler, PointerEventData> UpCall = static (h, e) => h.OnPointerUp(e);
    private static readonly Action<IPointerClickHandler, PointerEventData> ClickCall = static (h, e) => h.OnPointerClick(e);
    private static readonly Action<IBeginDragHandler, PointerEventData> BeginDragCall = static (h, e) => h.OnBeginDrag(e);
    private static readonly Action<IDragHandler, PointerEventData> DragCall = static (h, e) => h.OnDrag(e);
    private static readonly Action<IEndDragHandler, PointerEventData> EndDragCall = static (h, e) => h.OnEndDrag(e);
    private static readonly Action<IScrollHandler, PointerEventData> ScrollCall = static (h, e) => h.OnScroll(e);
    private static readonly Action<IPointerEnterHandler, PointerEventData> EnterCall = static (h, e) => h.OnPointerEnter(e);
    private static readonly Action<IPointerExitHandler, PointerEventData> ExitCall = static (h, e) => h.OnPointerExit(e);
    private static readonly Action<IDragPressHandler, PointerEventData> DragPressCall = static (h, e) => h.OnDragPress(e);

    private readonly World _world;
    private readonly PointerEventData[] _pointers;
    private readonly PointerEventData _hover;
    private readonly List<Canvas> _canvasOrder = new();
    private readonly List<RaycastHit> _worldHits = new();
    private PointerHit _hit;
    private Node? _hoverNode;
    private Node? _selected;
    private Vec2 _lastPosition;
    private bool _hadPointer;
    private bool _retest = true;
    private int _dragThreshold = 10;

    internal EventSystem(World world)
    {
        _world = world;
        _pointers = new[]
        {
            new PointerEventData(this, PointerButton.Left),
            new PointerEventData(this, PointerButton.Right),
            new PointerEventData(this, PointerButton.Middle),
        };
        _hover = new PointerEventData(this, PointerButton.Left);
    }

    /// <summary>The event system of the current world.</summary>
    public static EventSystem? Current => World.Current?.Events;

    internal World World => _world;

    /// <summary>Root canvases and the rest, registered as they spawn.</summary>
    internal List<Canvas> Canvases { get; } = new();

    internal List<GridLayout> Grids { get; } = new();

    /// <summary>Pixels the pointer must move beyond, from the press, before a drag begins. Settings change it at run time.</summary>
    public int DragThreshold
    {
        get => _dragThreshold;
        set
        {
            if (value < 0)
            {
                Log.Warning("Drag threshold " + value + " is below 0; 0 is used.");
                value = 0;
            }
            _dragThreshold = value;
        }
    }

    /// <summary>
    /// When false, one pointer is tracked at a time: while a button is held, presses of the
    /// others are ignored, and at most one touch is reported.
    /// </summary>
    public bool MultiTouchEnabled { get; set; } = true;

    /// <summary>Touches down now: the held left button counts as one.</summary>
    public int TouchCount
    {
        get
        {
            int raw = _world.Input.TouchCount;
            return MultiTouchEnabled ? raw : Math.Min(raw, 1);
        }
    }

    /// <summary>Where the pointer is, in window pixels (y down).</summary>
    public Vec2 PointerPosition => _world.Input.PointerPosition;

    /// <summary>What the pointer was over at the last hit test.</summary>
    public PointerHit CurrentHit => _hit;

    /// <summary>Whether the pointer is over a UI graphic (which then hides the world from it).</summary>
    public bool IsPointerOverUI => _hit.IsUI && IsLive(_hit.Node);

    /// <summary>The node the pointer is over, as enter and exit events tell.</summary>
    public Node? HoveredNode => _hoverNode;

    /// <summary>The selected node (a focused input field, for example); null when none.</summary>
    public Node? Selected => IsLive(_selected) ? _selected : null;

    /// <summary>The selected node as stored, even when it is inactive just now.</summary>
    internal Node? SelectedRaw => _selected;

    /// <summary>The state of one button's pointer.</summary>
    public PointerEventData GetPointer(PointerButton button) => _pointers[(int)button];

    public bool IsKeyHeld(Key key) => _world.Input.IsKeyHeld(key);

    public bool WasKeyPressed(Key key) => _world.Input.WasKeyPressed(key);

    public bool WasKeyReleased(Key key) => _world.Input.WasKeyReleased(key);

    /// <summary>Makes <paramref name="node"/> the selected node: the old one is told first, then the new one.</summary>
    public void SetSelected(Node? node)
    {
        if (node != null && !IsLive(node)) node = null;
        if (ReferenceEquals(node, _selected)) return;
        Node? old = _selected;
        _selected = node;
        if (IsLive(old))
        {
            List<VantaBehavior> comps = old!.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is IDeselectHandler h && comps[i].IsActiveAndEnabled)
                {
                    try { h.OnDeselect(); }
                    catch (Exception ex) { _world.ReportHookFailure("OnDeselect of " + comps[i] + " failed", ex); }
                }
            }
        }
        // A deselect hook may have chosen another node already.
        if (!ReferenceEquals(_selected, node) || node == null) return;
        List<VantaBehavior> list = node.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is ISelectHandler h && list[i].IsActiveAndEnabled)
            {
                try { h.OnSelect(); }
                catch (Exception ex) { _world.ReportHookFailure("OnSelect of " + list[i] + " failed", ex); }
            }
        }
    }

    /// <summary>
    /// What lies under a window pixel (y down): the top-most UI graphic, otherwise the nearest
    /// world collider through the main camera.
    /// </summary>
    public PointerHit HitTest(Vec2 screenPx)
    {
        RefreshLayout();
        CollectCanvases(_canvasOrder);
        for (int i = _canvasOrder.Count - 1; i >= 0; i--)
        {
            Graphic? g = UiHitTester.Hit(_canvasOrder[i], screenPx);
            if (g != null) return PointerHit.OnUI(g, screenPx);
        }
        Camera? camera = Camera.Main;
        if (camera != null && camera.World == _world)
        {
            Ray ray = camera.ScreenPointToRay(screenPx);
            if (_world.Physics.RaycastAll(ray, _worldHits, camera.FarClip, camera.EventMask) > 0)
            {
                PointerHit hit = PointerHit.InWorld(_worldHits[0], screenPx);
                _worldHits.Clear();
                return hit;
            }
        }
        return PointerHit.None(screenPx);
    }

    /// <summary>
    /// Brings every UI layout up to date: rectangles created since the last frame, canvases
    /// that follow a resized window, grids whose children changed. The frame start runs it;
    /// the backend runs it again before drawing.
    /// </summary>
    public void RefreshLayout()
    {
        RectTransform.LayoutNew();
        for (int i = 0; i < Canvases.Count; i++) Canvases[i].RefreshLayout();
        for (int i = 0; i < Grids.Count; i++) Grids[i].RefreshLayout();
    }

    /// <summary>Root canvases that are drawn, bottom first (by sort order, then hierarchy order).</summary>
    internal void CollectCanvases(List<Canvas> into)
    {
        into.Clear();
        for (int i = 0; i < Canvases.Count; i++)
        {
            Canvas c = Canvases[i];
            if (!c.IsActiveAndEnabled || c.IsDestroyPending || !c.IsRootCanvas) continue;
            int at = into.Count;
            into.Add(c);
            while (at > 0 && DrawsAbove(into[at - 1], c))
            {
                into[at] = into[at - 1];
                at--;
            }
            into[at] = c;
        }
    }

    internal void Process(InputState input)
    {
        RefreshLayout();
        bool hasPointer = input.HasPointer;
        Vec2 position = input.PointerPosition;
        Vec2 delta = hasPointer && _hadPointer ? position - _lastPosition : Vec2.Zero;
        bool edges = false;
        for (int b = 0; b < _pointers.Length; b++)
        {
            var button = (PointerButton)b;
            if (input.WasButtonPressed(button) || input.WasButtonReleased(button)) edges = true;
        }
        float scroll = input.ScrollDelta;

        if (_retest || delta != Vec2.Zero || edges || scroll != 0f || hasPointer != _hadPointer || !HitStillThere())
        {
            _hit = hasPointer ? HitTest(position) : PointerHit.None(position);
            _retest = false;
        }

        UpdateHover(hasPointer ? _hit.Node : null, position, delta);

        for (int b = 0; b < _pointers.Length; b++)
        {
            PointerEventData e = _pointers[b];
            var button = (PointerButton)b;
            e.Position = position;
            e.Delta = delta;
            e.Hit = _hit;
            e.HoveredNode = _hoverNode;
            if (input.WasButtonPressed(button))
            {
                Press(e, position);
            }
            else if (e.IsPressActive)
            {
                // Movement first, so a release that comes with a long move ends a drag, not a click.
                Move(e, position, delta);
                if (!input.IsButtonHeld(button)) Release(e);
            }
        }

        if (scroll != 0f && hasPointer)
        {
            _hover.Position = position;
            _hover.Delta = delta;
            _hover.Hit = _hit;
            _hover.ScrollDelta = new Vec2(0f, scroll);
            SendUp(_hit.Node, _hover, ScrollCall);
            _hover.ScrollDelta = Vec2.Zero;
        }

        if (_selected != null && !IsLive(_selected)) _selected = null;
        _lastPosition = position;
        _hadPointer = hasPointer;
    }

    // ---- pointer steps -----------------------------------------------------------------

    private void Press(PointerEventData e, Vec2 position)
    {
        if (!MultiTouchEnabled && AnotherPressActive(e)) return;
        Node? target = _hit.Node;
        e.IsPressActive = true;
        e.IsDragging = false;
        e.EligibleForClick = true;
        e.UseDragThreshold = true;
        e.PressPosition = position;
        e.PressHit = _hit;

        if (e.Button == PointerButton.Left) SetSelected(FindHandler<ISelectHandler>(target));

        Node? downNode = FindHandler<IPointerDownHandler>(target);
        Node? clickNode = FindHandler<IPointerClickHandler>(target);
        Node? pressed = downNode ?? clickNode;

        float now = Clock.UnscaledTime;
        bool again = pressed != null && ReferenceEquals(pressed, e.LastPressNode) &&
                     now - e.ClickTime <= MultiClickSeconds &&
                     (position - e.LastPressPosition).LengthSquared() <= (float)_dragThreshold * _dragThreshold;
        e.ClickCount = again ? e.ClickCount + 1 : 1;
        e.ClickTime = now;
        e.LastPressNode = pressed;
        e.LastPressPosition = position;

        e.PressedNode = pressed;
        e.PressClickNode = clickNode;
        e.DraggedNode = FindHandler<IDragHandler>(target);
        if (downNode != null) Send(downNode, e, DownCall);
        if (e.DraggedNode != null) Send(e.DraggedNode, e, DragPressCall);
    }

    private void Move(PointerEventData e, Vec2 position, Vec2 delta)
    {
        Node? drag = e.DraggedNode;
        if (drag == null) return;
        if (!IsLive(drag))
        {
            e.DraggedNode = null;
            e.IsDragging = false;
            return;
        }
        if (!e.IsDragging)
        {
            float threshold = e.UseDragThreshold ? _dragThreshold : 0f;
            Vec2 moved = position - e.PressPosition;
            if (moved.LengthSquared() <= threshold * threshold || moved == Vec2.Zero) return;
            if (e.PressedNode != null && !ReferenceEquals(e.PressedNode, drag))
            {
                Send(e.PressedNode, e, UpCall);
                e.PressedNode = null;
            }
            e.EligibleForClick = false;
            e.IsDragging = true;
            e.Delta = moved;
            Send(drag, e, BeginDragCall);
            e.Delta = delta;
        }
        if (e.IsDragging && delta != Vec2.Zero && e.DraggedNode != null) Send(e.DraggedNode, e, DragCall);
    }

    private void Release(PointerEventData e)
    {
        Node? clickNode = FindHandler<IPointerClickHandler>(_hit.Node);
        if (e.PressedNode != null) Send(e.PressedNode, e, UpCall);
        if (e.EligibleForClick && !e.IsDragging && e.PressClickNode != null && ReferenceEquals(clickNode, e.PressClickNode))
            Send(clickNode, e, ClickCall);
        if (e.IsDragging && e.DraggedNode != null) Send(e.DraggedNode, e, EndDragCall);
        e.IsPressActive = false;
        e.IsDragging = false;
        e.EligibleForClick = false;
        e.PressedNode = null;
        e.PressClickNode = null;
        e.DraggedNode = null;
    }

    private void UpdateHover(Node? now, Vec2 position, Vec2 delta)
    {
        if (ReferenceEquals(now, _hoverNode)) return;
        Node? old = _hoverNode;
        _hoverNode = now;
        _hover.Position = position;
        _hover.Delta = delta;
        _hover.Hit = _hit;
        _hover.HoveredNode = now;
        Node? common = CommonAncestor(old, now);
        for (Node? n = old; n != null && !ReferenceEquals(n, common); n = n.Parent) Send(n, _hover, ExitCall);
        for (Node? n = now; n != null && !ReferenceEquals(n, common); n = n.Parent) Send(n, _hover, EnterCall);
    }

    private bool AnotherPressActive(PointerEventData e)
    {
        foreach (PointerEventData other in _pointers)
        {
            if (!ReferenceEquals(other, e) && other.IsPressActive) return true;
        }
        return false;
    }

    private bool HitStillThere()
    {
        if (_hit.Node == null) return true;
        if (!IsLive(_hit.Node)) return false;
        if (_hit.Graphic != null) return _hit.Graphic.IsActiveAndEnabled && _hit.Graphic.HitTarget;
        if (_hit.Collider != null) return _hit.Collider.IsHittable;
        return true;
    }

    // ---- dispatch ----------------------------------------------------------------------

    private static void SendUp<T>(Node? from, PointerEventData e, Action<T, PointerEventData> call) where T : class
    {
        Node? target = FindHandler<T>(from);
        if (target != null) Send(target, e, call);
    }

    /// <summary>Gives the event to every enabled handler on the node, in component order, until one uses it.</summary>
    private static void Send<T>(Node node, PointerEventData e, Action<T, PointerEventData> call) where T : class
    {
        if (!IsLive(node)) return;
        e.ResetUsed();
        List<VantaBehavior> comps = node.ComponentList;
        int count = comps.Count;
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            VantaBehavior c = comps[i];
            if (c is not T handler || !c.IsActiveAndEnabled || c.IsDestroyPending) continue;
            try { call(handler, e); }
            catch (Exception ex) { c.World.ReportHookFailure("Pointer handler " + typeof(T).Name + " of " + c + " failed", ex); }
            if (e.Used) break;
        }
    }

    /// <summary>The nearest node from <paramref name="from"/> up whose enabled component handles <typeparamref name="T"/>.</summary>
    internal static Node? FindHandler<T>(Node? from) where T : class
    {
        for (Node? n = from; n != null; n = n.Parent)
        {
            if (!IsLive(n)) return null;
            List<VantaBehavior> comps = n.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T && comps[i].IsActiveAndEnabled && !comps[i].IsDestroyPending) return n;
            }
        }
        return null;
    }

    private static bool IsLive(Node? node) => node != null && node.IsAlive && !node.IsDestroyPending && node.ActiveInHierarchy;

    private static Node? CommonAncestor(Node? a, Node? b)
    {
        if (a == null || b == null) return null;
        for (Node? x = a; x != null; x = x.Parent)
        {
            for (Node? y = b; y != null; y = y.Parent)
            {
                if (ReferenceEquals(x, y)) return x;
            }
        }
        return null;
    }

    private static bool DrawsAbove(Canvas a, Canvas b) =>
        a.SortOrder > b.SortOrder || (a.SortOrder == b.SortOrder && HierarchyOrder.Compare(a.Node, b.Node) > 0);
}
