using Nexo;
using Nexo.Input;
using Nexo.Rendering;
using Nexo.Tweens;
using Nexo.UI;

namespace DQ_Tool.Event;

/// <summary>
/// A drag area: the swiped node follows the pointer against a rubber band, springs back when the
/// button is let go, and a quick flick is reported through <see cref="OnSwipe"/> as right (1, 0),
/// left (−1, 0), up (0, 1) or down (0, −1).
/// </summary>
/// <remarks>
/// <list type="bullet">
/// <item>The single touch is the left mouse button. Flick distances are window pixels, measured
/// against the game view's width (or height) in window pixels.</item>
/// <item>A swiped UI node moves in its parent's space (canvas units), a world node in world
/// units through the main camera.</item>
/// <item>While the node springs back every pointer event is ignored; <see cref="IsSwiping"/>
/// stays true until it is back, so clicks on the same area can ignore the click that ends a drag.</item>
/// <item>The wheel over the area and the Left/Right keys report swipes too: the wheel up and the
/// Left key like a flick to the right (the previous item comes in), the wheel down and the Right
/// key like a flick to the left. On an area that moves only vertically the wheel reports down and up.
/// The keys act only while nothing of the UI covers the area's centre and no text field has focus.</item>
/// <item>Switching the area off (a screen is deactivated) ends the gesture: the node is put back at
/// once and every state is cleared.</item>
/// </list>
/// </remarks>
public class Swipe : VantaBehavior, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>Wheel movement that makes one swipe (one notch of a mouse wheel).</summary>
    public const float WheelNotch = 1f;

    public Transform? m_SwipeTransform;

    /// <summary>Flick distances are measured against the view's width (true) or height (false).</summary>
    public bool m_WidthReference = true;

    /// <summary>Smallest flick distance as a fraction of that dimension.</summary>
    public float m_ValidWidth = 0.25f;

    /// <summary>Seconds after the drag begins within which a release can still flick.</summary>
    public float m_Timeout = 0.5f;

    public SwipeMoveKind m_SwipeMoveKind = SwipeMoveKind.Cartesian;

    /// <summary>The farthest the node can be pulled (approached, never reached); never below 0.</summary>
    public float m_SwipeMoveLimitDistance;

    /// <summary>How quickly the resistance grows; never below 0.</summary>
    public float m_SwipeMoveReductionRate;

    public float m_SwipeBackDuration;

    public bool m_ConstrainX;

    public bool m_ConstrainY;

    /// <summary>The wheel over the area reports swipes.</summary>
    public bool m_UseWheel = true;

    /// <summary>The Left and Right keys report swipes.</summary>
    public bool m_UseArrowKeys = true;

    [NonCopied] protected bool m_IsPressing;
    [NonCopied] protected bool m_IsSwiping;
    [NonCopied] protected bool m_IsMoveToStart;

    protected SwipeHandler m_OnSwipe = new();

    [NonCopied] protected Vec2 m_StartPos;
    [NonCopied] protected Vec3 m_SwipeStartPos;
    [NonCopied] protected Vec3 m_SwipeDeltaPos;
    [NonCopied] protected float m_LimitTime = float.NegativeInfinity;
    [NonCopied] protected Vec2 m_SwipeDir;

    [NonCopied] private Transform? _moving;
    [NonCopied] private bool _uiSpace;
    [NonCopied] private Tween _backTween;
    [NonCopied] private float _wheel;
    [NonCopied] private float _lastWheelTime;
    [NonCopied] private bool _warnedNoCamera;

    /// <summary>The node has been moved and is not back yet.</summary>
    public bool IsSwiping => m_IsSwiping;

    /// <summary>Whether Left and Right belong to this area now (it reads them, and nothing covers it), so nothing else should act on them.</summary>
    public bool TakesArrowKeys => m_UseArrowKeys && IsActiveAndEnabled && KeysReachArea(World.Events);

    public SwipeHandler OnSwipe => m_OnSwipe;

    protected override void OnSpawn()
    {
        base.OnSpawn();
        ClampTuning();
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        m_IsPressing = false;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        CancelGesture();
    }

    protected override void OnTick()
    {
        base.OnTick();
        // The node was destroyed under the spring-back: its tween ended without calling back.
        if (m_IsMoveToStart && !_backTween.IsActive)
        {
            m_IsMoveToStart = false;
            m_IsSwiping = false;
        }
        if (m_UseArrowKeys) ReadArrowKeys();
    }

    // ---- pointer -----------------------------------------------------------------------

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!IsSingleTouch(eventData) || m_IsPressing || m_IsMoveToStart) return;
        m_IsPressing = true;
        // From where the button went down, so the drag threshold counts towards the flick.
        m_StartPos = eventData.PressPosition;
        _moving = null;
        Transform? target = LiveTarget();
        if (target != null)
        {
            _uiSpace = target is RectTransform;
            if (TryPointerPoint(target, eventData.PressPosition, out Vec3 pointer))
            {
                _moving = target;
                m_SwipeStartPos = NodePoint(target);
                m_SwipeDeltaPos = pointer - m_SwipeStartPos;
            }
        }
        m_LimitTime = Clock.Time + m_Timeout;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!IsSingleTouch(eventData) || !m_IsPressing || m_IsMoveToStart) return;
        m_IsSwiping = true;
        if (_moving != null && _moving.Node.IsAlive && TryPointerPoint(_moving, eventData.Position, out Vec3 pointer))
            MoveTo(m_SwipeStartPos, pointer - m_SwipeDeltaPos);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !m_IsPressing || m_IsMoveToStart) return;
        // The press always ends here; only a single touch may flick.
        m_IsPressing = false;
        if (TouchCount() <= 1) CallSwipeEvent(eventData.Position);
        MoveToStartPosition();
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!m_UseWheel || m_IsPressing || m_IsMoveToStart) return;
        float delta = eventData.ScrollDelta.Y;
        if (delta == 0f || !float.IsFinite(delta)) return;
        float now = Clock.Time;
        // A trackpad sends small steps: they add up to a notch, but not across a pause or a turn.
        if (now - _lastWheelTime > m_Timeout || MathF.Sign(delta) != MathF.Sign(_wheel)) _wheel = 0f;
        _lastWheelTime = now;
        _wheel += delta;
        if (MathF.Abs(_wheel) < WheelNotch) return;
        bool up = _wheel > 0f;
        _wheel = 0f;
        bool vertical = m_ConstrainX && !m_ConstrainY;
        Report(vertical ? new Vec2(0f, up ? -1f : 1f) : new Vec2(up ? 1f : -1f, 0f));
    }

    // ---- the gesture -------------------------------------------------------------------

    /// <summary>
    /// Places the node at <paramref name="start"/> plus the rubber-banded pull towards
    /// <paramref name="target"/> (points in the node's parent space for a UI node, world points otherwise).
    /// </summary>
    public void MoveTo(Vec3 start, Vec3 target)
    {
        Vec3 v = target - start;
        if (m_ConstrainX) v.X = 0f;
        if (m_ConstrainY) v.Y = 0f;
        v.Z = 0f;
        ClampTuning();
        v.X = CalcSwipeMoveDistance(v.X);
        v.Y = CalcSwipeMoveDistance(v.Y);
        if (m_SwipeMoveKind == SwipeMoveKind.Polar)
        {
            float a = MathF.Abs(MathF.Atan2(v.Y, v.X));
            float g = a <= MathF.PI / 4f || a >= 3f * MathF.PI / 4f ? v.X : v.Y;
            float length = v.Length();
            v = length > 0f ? v * (MathF.Abs(g) / length) : Vec3.Zero;
        }
        Transform? moving = _moving;
        if (moving == null)
        {
            // Called from outside a drag: the points are in the space the node would move in.
            moving = LiveTarget();
            if (moving == null) return;
            _uiSpace = moving is RectTransform;
        }
        if (!moving.Node.IsAlive) return;
        SetNodePoint(moving, start + v);
    }

    /// <summary>The rubber band: nearly linear for small pulls, never beyond the limit distance, sign kept.</summary>
    public float CalcSwipeMoveDistance(float distance)
    {
        if (float.IsNaN(distance)) return 0f;
        float rate = NonNegative(m_SwipeMoveReductionRate);
        float limit = NonNegative(m_SwipeMoveLimitDistance);
        return MathF.Atan(rate * distance) * limit / (MathF.PI / 2f);
    }

    /// <summary>Reports the flick of a release at <paramref name="pointerPx"/> (window pixels), if it was quick and far enough.</summary>
    protected void CallSwipeEvent(Vec2 pointerPx)
    {
        // Every release is judged afresh: an earlier flick never carries over.
        m_SwipeDir = Vec2.Zero;
        if (Clock.Time >= m_LimitTime) return;
        // Window pixels grow downward; a flick up is a positive y here.
        var d = new Vec2(pointerPx.X - m_StartPos.X, m_StartPos.Y - pointerPx.Y);
        float w = m_WidthReference ? Screen.Width : Screen.Height;
        float threshold = w * m_ValidWidth;
        if (MathF.Abs(d.Y) < MathF.Abs(d.X))
        {
            if (MathF.Abs(d.X) > threshold) m_SwipeDir = new Vec2(d.X >= 0f ? 1f : -1f, 0f);
        }
        else if (MathF.Abs(d.Y) > threshold)
        {
            m_SwipeDir = new Vec2(0f, d.Y >= 0f ? 1f : -1f);
        }
        if (m_SwipeDir != Vec2.Zero) Report(m_SwipeDir);
    }

    /// <summary>Springs the node back to where the drag found it; nothing while it is already on its way.</summary>
    protected void MoveToStartPosition()
    {
        if (m_IsMoveToStart) return;
        Transform? moving = _moving;
        if (moving == null || !moving.Node.IsAlive)
        {
            m_IsSwiping = false;
            return;
        }
        m_IsMoveToStart = true;
        _backTween = _uiSpace
            ? moving.TweenLocalMove(m_SwipeStartPos, m_SwipeBackDuration)
            : moving.TweenMove(m_SwipeStartPos, m_SwipeBackDuration);
        _backTween.OnComplete(OnBackAtStart);
    }

    private void OnBackAtStart()
    {
        m_IsSwiping = false;
        m_IsMoveToStart = false;
    }

    /// <summary>Ends whatever the gesture was doing: the node goes back at once and every state is cleared.</summary>
    private void CancelGesture()
    {
        _backTween.Kill();
        if ((m_IsSwiping || m_IsMoveToStart) && _moving != null && _moving.Node.IsAlive) SetNodePoint(_moving, m_SwipeStartPos);
        m_IsPressing = false;
        m_IsSwiping = false;
        m_IsMoveToStart = false;
        m_LimitTime = float.NegativeInfinity;
        m_SwipeDir = Vec2.Zero;
        _moving = null;
        _wheel = 0f;
    }

    private void Report(Vec2 direction) => m_OnSwipe.Invoke(direction);

    // ---- keys --------------------------------------------------------------------------

    private void ReadArrowKeys()
    {
        if (m_IsPressing || m_IsMoveToStart) return;
        EventSystem events = World.Events;
        bool left = events.WasKeyPressed(Key.Left), right = events.WasKeyPressed(Key.Right);
        if (left == right || !KeysReachArea(events)) return;
        Report(left ? new Vec2(1f, 0f) : new Vec2(-1f, 0f));
    }

    /// <summary>The keys belong to the area while a press at its centre would reach it and no text field is being typed in.</summary>
    private bool KeysReachArea(EventSystem events)
    {
        if (events.Selected?.Get<InputField>() != null) return false;
        Vec2 centre;
        if (Node.Rect != null)
        {
            centre = Node.Rect.GetScreenRect().Center;
        }
        else
        {
            Camera? camera = Camera.Main;
            if (camera == null) return true;
            Vec3 p = camera.WorldToScreen(Transform.Position);
            centre = new Vec2(p.X, p.Y);
        }
        PointerHit hit = events.HitTest(centre);
        return !hit.IsUI || IsOwnOrBelow(hit.Node);
    }

    private bool IsOwnOrBelow(Node? node)
    {
        for (Node? n = node; n != null; n = n.Parent)
        {
            if (ReferenceEquals(n, Node)) return true;
        }
        return false;
    }

    // ---- spaces ------------------------------------------------------------------------

    private Transform? LiveTarget() => m_SwipeTransform != null && m_SwipeTransform.Node.IsAlive ? m_SwipeTransform : null;

    private Vec3 NodePoint(Transform t) => _uiSpace ? t.LocalPosition : t.Position;

    private void SetNodePoint(Transform t, Vec3 point)
    {
        if (_uiSpace) t.LocalPosition = point;
        else t.Position = point;
    }

    /// <summary>The pointer in the space the node moves in: its parent's for a UI node, the world through the main camera otherwise.</summary>
    private bool TryPointerPoint(Transform t, Vec2 screenPx, out Vec3 point)
    {
        if (_uiSpace)
        {
            Vec3 ui = RectTransform.ScreenToUi(screenPx);
            point = t.Parent != null ? t.Parent.InverseTransformPoint(ui) : ui;
            return true;
        }
        Camera? camera = Camera.Main;
        if (camera == null)
        {
            if (!_warnedNoCamera) Log.Warning("Swipe on '" + Node.Name + "' found no main camera; '" + t.Node.Name + "' does not follow the drag.");
            _warnedNoCamera = true;
            point = default;
            return false;
        }
        point = camera.ScreenToWorld(screenPx);
        return true;
    }

    private bool IsSingleTouch(PointerEventData eventData) => eventData.Button == PointerButton.Left && TouchCount() <= 1;

    private int TouchCount() => World.Events.TouchCount;

    private void ClampTuning()
    {
        m_SwipeMoveLimitDistance = NonNegative(m_SwipeMoveLimitDistance);
        m_SwipeMoveReductionRate = NonNegative(m_SwipeMoveReductionRate);
    }

    private static float NonNegative(float value) => value >= 0f && float.IsFinite(value) ? value : 0f;
}
