using System.Numerics;
using Nexo.Events;
using Nexo.Input;

namespace Nexo.UI;

/// <summary>
/// A viewport over a larger content rectangle, scrolled by dragging and by the wheel, along
/// either axis or both, kept inside the viewport (clamped) and optionally gliding on after a
/// drag (inertia). Put a <see cref="RectMask"/> on the viewport so the content outside is
/// neither drawn nor hit.
/// </summary>
/// <remarks>
/// The normalised position is 0 at the left or bottom end and 1 at the right or top end;
/// content smaller than the viewport stays where its pivot puts it. Positions are measured in
/// the space of the content's parent (the viewport, normally). Inertia and drag speed use real time.
/// </remarks>
public class ScrollView : VantaBehavior, IDragPressHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private float _deceleration = 0.135f;

    [NonCopied] private bool _dragging;
    [NonCopied] private Vec2 _pointerStart;
    [NonCopied] private Vec2 _contentStart;
    [NonCopied] private Vec2 _velocity;
    [NonCopied] private Vec2 _previousPosition;

    /// <summary>The rectangle that moves; normally a child of the viewport.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The visible window; the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public ScrollMovement Movement { get; set; } = ScrollMovement.Clamped;

    /// <summary>Whether the content glides on after a drag, slowing down by <see cref="DecelerationRate"/>.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the speed left after one second of gliding (0..1).</summary>
    public float DecelerationRate
    {
        get => _deceleration;
        set => _deceleration = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Canvas units one wheel notch moves the content.</summary>
    public float ScrollSensitivity { get; set; } = 50f;

    /// <summary>Raised with the normalised position whenever the scroll view moved the content.</summary>
    public NexoEvent<Vec2> OnValueChanged { get; } = new();

    /// <summary>The content's speed (units per second) while it glides.</summary>
    public Vec2 Velocity => _velocity;

    public bool IsDragging => _dragging;

    public Vec2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            bool moved = SetNormalized(0, value.X, notify: false);
            moved |= SetNormalized(1, value.Y, notify: false);
            if (moved) OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    /// <summary>0 shows the left end of the content, 1 the right end.</summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value, notify: true);
    }

    /// <summary>0 shows the bottom of the content, 1 the top.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value, notify: true);
    }

    /// <summary>Stops any gliding.</summary>
    public void StopMovement() => _velocity = Vec2.Zero;

    /// <summary>A press anywhere on the view (its buttons included) stops the glide.</summary>
    public virtual void OnDragPress(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) _velocity = Vec2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || Content == null || !TryPointer(eventData.Position, out Vec2 p)) return;
        _pointerStart = p;
        _contentStart = Content.AnchoredPosition;
        _velocity = Vec2.Zero;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.Button != PointerButton.Left || Content == null || !TryPointer(eventData.Position, out Vec2 p)) return;
        Vec2 target = _contentStart + (p - _pointerStart);
        if (Movement == ScrollMovement.Clamped) target += Offset(target - Content.AnchoredPosition);
        SetContentPosition(target);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) _dragging = false;
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (Content == null) return;
        Vec2 delta = eventData.ScrollDelta;
        // The wheel turned up shows what lies above: the content moves down.
        delta.Y = -delta.Y;
        if (Vertical && !Horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0f;
        }
        else if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0f;
        }
        Vec2 target = Content.AnchoredPosition + delta * ScrollSensitivity;
        if (Movement == ScrollMovement.Clamped) target += Offset(target - Content.AnchoredPosition);
        SetContentPosition(target);
    }

    protected override void OnDisabled()
    {
        _dragging = false;
        _velocity = Vec2.Zero;
    }

    protected override void OnTick()
    {
        if (Content == null || !Content.Node.IsAlive) return;
        float dt = Clock.UnscaledDelta;
        Vec2 position = Content.AnchoredPosition;
        if (!_dragging && _velocity != Vec2.Zero && dt > 0f)
        {
            if (!Inertia)
            {
                _velocity = Vec2.Zero;
            }
            else
            {
                float keep = MathF.Pow(_deceleration, dt);
                _velocity *= keep;
                if (MathF.Abs(_velocity.X) < 1f) _velocity.X = 0f;
                if (MathF.Abs(_velocity.Y) < 1f) _velocity.Y = 0f;
                Vec2 target = position + _velocity * dt;
                if (Movement == ScrollMovement.Clamped)
                {
                    Vec2 offset = Offset(target - position);
                    if (offset.X != 0f) _velocity.X = 0f;
                    if (offset.Y != 0f) _velocity.Y = 0f;
                    target += offset;
                }
                SetContentPosition(target);
                position = Content.AnchoredPosition;
            }
        }
        if (_dragging && Inertia && dt > 0f)
        {
            Vec2 now = (position - _previousPosition) / dt;
            _velocity = Vec2.Lerp(_velocity, now, MathF.Min(1f, dt * 10f));
        }
        _previousPosition = position;
    }

    private RectTransform ViewRect => Viewport ?? Node.Rect!;

    /// <summary>The space content positions are measured in: the content's parent rectangle.</summary>
    private RectTransform? Space => Content?.Parent as RectTransform ?? Viewport ?? Node.Rect;

    private bool TryPointer(Vec2 screenPx, out Vec2 local)
    {
        local = default;
        RectTransform? space = Space;
        return space != null && space.ScreenToLocal(screenPx, out local);
    }

    private void SetContentPosition(Vec2 target)
    {
        if (Content == null) return;
        Vec2 current = Content.AnchoredPosition;
        if (!Horizontal) target.X = current.X;
        if (!Vertical) target.Y = current.Y;
        if (target == current) return;
        Content.AnchoredPosition = target;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    // Bounds of the viewport and of the content in the content's parent space; content smaller
    // than the viewport is taken as viewport-sized around its pivot.
    private bool GetBounds(out Vec2 viewMin, out Vec2 viewMax, out Vec2 contentMin, out Vec2 contentMax)
    {
        viewMin = viewMax = contentMin = contentMax = default;
        RectTransform? space = Space;
        if (Content == null || space == null || Node.Rect == null) return false;
        if (!Matrix4x4.Invert(space.LocalToWorld, out Matrix4x4 toSpace)) return false;
        Box(ViewRect, toSpace, out viewMin, out viewMax);
        Box(Content, toSpace, out contentMin, out contentMax);
        Vec2 viewSize = viewMax - viewMin, contentSize = contentMax - contentMin;
        Vec2 center = (contentMin + contentMax) * 0.5f;
        Vec2 pivot = Content.Pivot;
        if (viewSize.X > contentSize.X)
        {
            center.X -= (viewSize.X - contentSize.X) * (pivot.X - 0.5f);
            contentSize.X = viewSize.X;
        }
        if (viewSize.Y > contentSize.Y)
        {
            center.Y -= (viewSize.Y - contentSize.Y) * (pivot.Y - 0.5f);
            contentSize.Y = viewSize.Y;
        }
        contentMin = center - contentSize * 0.5f;
        contentMax = center + contentSize * 0.5f;
        return true;
    }

    private static void Box(RectTransform rect, Matrix4x4 toSpace, out Vec2 min, out Vec2 max)
    {
        Span<Vec3> corners = stackalloc Vec3[4];
        rect.GetWorldCorners(corners);
        min = new Vec2(float.PositiveInfinity);
        max = new Vec2(float.NegativeInfinity);
        for (int i = 0; i < 4; i++)
        {
            Vec3 p = Vector3.Transform(corners[i], toSpace);
            min = Vec2.Min(min, new Vec2(p.X, p.Y));
            max = Vec2.Max(max, new Vec2(p.X, p.Y));
        }
    }

    /// <summary>How far the content must move back, after moving by <paramref name="delta"/>, to leave no gap.</summary>
    private Vec2 Offset(Vec2 delta)
    {
        Vec2 offset = Vec2.Zero;
        if (!GetBounds(out Vec2 viewMin, out Vec2 viewMax, out Vec2 contentMin, out Vec2 contentMax)) return offset;
        contentMin += delta;
        contentMax += delta;
        if (Horizontal) offset.X = AxisOffset(viewMin.X, viewMax.X, contentMin.X, contentMax.X);
        if (Vertical) offset.Y = AxisOffset(viewMin.Y, viewMax.Y, contentMin.Y, contentMax.Y);
        return offset;
    }

    private static float AxisOffset(float viewMin, float viewMax, float contentMin, float contentMax)
    {
        float minOffset = viewMin - contentMin, maxOffset = viewMax - contentMax;
        if (minOffset < -0.001f) return minOffset;
        if (maxOffset > 0.001f) return maxOffset;
        return 0f;
    }

    private float GetNormalized(int axis)
    {
        if (!GetBounds(out Vec2 viewMin, out Vec2 viewMax, out Vec2 contentMin, out Vec2 contentMax)) return 0f;
        float vMin = axis == 0 ? viewMin.X : viewMin.Y, vMax = axis == 0 ? viewMax.X : viewMax.Y;
        float cMin = axis == 0 ? contentMin.X : contentMin.Y, cMax = axis == 0 ? contentMax.X : contentMax.Y;
        float hidden = (cMax - cMin) - (vMax - vMin);
        if (hidden <= 0.001f) return vMin > cMin + 0.001f ? 1f : 0f;
        return (vMin - cMin) / hidden;
    }

    private bool SetNormalized(int axis, float value, bool notify)
    {
        if (Content == null || float.IsNaN(value)) return false;
        if (!GetBounds(out Vec2 viewMin, out Vec2 viewMax, out Vec2 contentMin, out Vec2 contentMax)) return false;
        value = Math.Clamp(value, 0f, 1f);
        float vMin = axis == 0 ? viewMin.X : viewMin.Y, vMax = axis == 0 ? viewMax.X : viewMax.Y;
        float cMin = axis == 0 ? contentMin.X : contentMin.Y, cMax = axis == 0 ? contentMax.X : contentMax.Y;
        float hidden = (cMax - cMin) - (vMax - vMin);
        float wantedMin = vMin - value * hidden;
        Vec2 position = Content.AnchoredPosition;
        if (axis == 0) position.X += wantedMin - cMin;
        else position.Y += wantedMin - cMin;
        _velocity = Vec2.Zero;
        if (position == Content.AnchoredPosition) return false;
        Content.AnchoredPosition = position;
        if (notify) OnValueChanged.Invoke(NormalizedPosition);
        return true;
    }
}
