using Nexo.Events;
using Nexo.Input;

namespace Nexo.UI;

/// <summary>
/// A value between a minimum and a maximum, set by pressing on the track (the value jumps
/// there) or dragging the handle (it keeps where it was grabbed). Changes raise
/// <see cref="OnValueChanged"/>; the fill rectangle and the handle follow the value.
/// </summary>
/// <remarks>
/// The track is the handle's parent rectangle (or the fill's parent, or the slider's own). A
/// slider takes every movement of the pointer at once, without waiting for the drag
/// threshold. With <see cref="WholeNumbers"/> values are rounded to whole numbers.
/// </remarks>
public class Slider : Control, IDragHandler, IDragPressHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;
    private SliderDirection _direction = SliderDirection.LeftToRight;

    [NonCopied] private Vec2 _grabOffset;

    /// <summary>The rectangle that fills the track up to the value (anchors are driven; a filled image gets its fill amount).</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>The handle: its anchors along the slider's axis are driven to the value.</summary>
    public RectTransform? HandleRect { get; set; }

    /// <summary>Raised with the new value whenever it changes with notification.</summary>
    public NexoEvent<float> OnValueChanged { get; } = new();

    public float MinValue
    {
        get => _min;
        set
        {
            if (!float.IsFinite(value) || value == _min) return;
            _min = value;
            Set(_value, notify: true);
            UpdateVisuals();
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            if (!float.IsFinite(value) || value == _max) return;
            _max = value;
            Set(_value, notify: true);
            UpdateVisuals();
        }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            if (_wholeNumbers == value) return;
            _wholeNumbers = value;
            Set(_value, notify: true);
            UpdateVisuals();
        }
    }

    public SliderDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            UpdateVisuals();
        }
    }

    /// <summary>The value, kept between the minimum and the maximum (rounded with whole numbers).</summary>
    public float Value
    {
        get => Clamp(_value);
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range: 0 at the minimum, 1 at the maximum.</summary>
    public float NormalizedValue
    {
        get
        {
            float range = _max - _min;
            return MathF.Abs(range) < 1e-12f ? 0f : Math.Clamp((Value - _min) / range, 0f, 1f);
        }
        set => Value = _min + (_max - _min) * (float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f));
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button != PointerButton.Left || !IsInteractableInHierarchy) return;
        _grabOffset = Vec2.Zero;
        RectTransform? track = Track;
        if (track != null && HandleRect != null && HandleRect.ContainsScreenPoint(eventData.Position) &&
            track.ScreenToLocal(eventData.Position, out Vec2 pointer) &&
            track.ScreenToLocal(HandleRect.LocalToScreen(HandleRect.Rect.Center), out Vec2 handleCenter))
        {
            _grabOffset = handleCenter - pointer;
            return;
        }
        MoveTo(eventData.Position);
    }

    /// <summary>A slider follows the pointer from the first pixel, not after the drag threshold.</summary>
    public void OnDragPress(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left && IsInteractableInHierarchy) eventData.UseDragThreshold = false;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsInteractableInHierarchy) return;
        MoveTo(eventData.Position);
    }

    protected override void OnSpawn()
    {
        base.OnSpawn();
        UpdateVisuals();
    }

    private RectTransform? Track =>
        HandleRect?.Parent as RectTransform ?? FillRect?.Parent as RectTransform ?? Node.Rect;

    private bool IsReversed => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private int Axis => _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private void MoveTo(Vec2 screenPx)
    {
        RectTransform? track = Track;
        if (track == null || !track.ScreenToLocal(screenPx, out Vec2 local)) return;
        local += _grabOffset;
        UiRect r = track.Rect;
        float along = Axis == 0 ? (r.Width > 0f ? (local.X - r.X) / r.Width : 0f) : (r.Height > 0f ? (local.Y - r.Y) / r.Height : 0f);
        along = Math.Clamp(along, 0f, 1f);
        NormalizedValue = IsReversed ? 1f - along : along;
    }

    private float Clamp(float v)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (_wholeNumbers) v = MathF.Round(v, MidpointRounding.AwayFromZero);
        return v;
    }

    private void Set(float value, bool notify)
    {
        if (float.IsNaN(value))
        {
            Log.Warning("Slider '" + Node.Name + "' was given a value that is not a number; it stays " + Value + ".");
            return;
        }
        float v = Clamp(value);
        if (v == _value) return;
        _value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Axis;
        bool reversed = IsReversed;
        if (FillRect != null && FillRect.Node.IsAlive)
        {
            Image? image = FillRect.Node.Get<Image>();
            if (image != null && image.Type == ImageType.Filled)
            {
                image.FillAmount = n;
            }
            else
            {
                Vec2 min = FillRect.AnchorMin, max = FillRect.AnchorMax;
                float lo = reversed ? 1f - n : 0f, hi = reversed ? 1f : n;
                if (axis == 0) FillRect.SetAnchors(new Vec2(lo, min.Y), new Vec2(hi, max.Y));
                else FillRect.SetAnchors(new Vec2(min.X, lo), new Vec2(max.X, hi));
            }
        }
        if (HandleRect != null && HandleRect.Node.IsAlive)
        {
            float at = reversed ? 1f - n : n;
            Vec2 min = HandleRect.AnchorMin, max = HandleRect.AnchorMax;
            if (axis == 0) HandleRect.SetAnchors(new Vec2(at, min.Y), new Vec2(at, max.Y));
            else HandleRect.SetAnchors(new Vec2(min.X, at), new Vec2(max.X, at));
        }
    }
}
