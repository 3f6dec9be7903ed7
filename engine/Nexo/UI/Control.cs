using Nexo.Input;

namespace Nexo.UI;

/// <summary>
/// Base of the controls the player uses (buttons, toggles, sliders, drop-downs, input fields):
/// whether it can be used, its state (normal, highlighted, pressed, disabled) and the tint that
/// shows that state on its target graphic, faded over <see cref="TintColors.FadeDuration"/>
/// of real time.
/// </summary>
/// <remarks>
/// A control is usable when it is enabled, its node active, <see cref="Interactable"/> is set and
/// no canvas group above forbids it. Pointer handlers here are virtual; a derived control that
/// overrides one calls the base.
/// </remarks>
public abstract class Control : VantaBehavior, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    private bool _interactable = true;

    [NonCopied] private bool _pointerInside;
    [NonCopied] private bool _pointerDown;
    [NonCopied] private ControlState _shown = (ControlState)(-1);
    [NonCopied] private Rgba _tintFrom = Rgba.White;
    [NonCopied] private Rgba _tintTo = Rgba.White;
    [NonCopied] private float _fadeStart;
    [NonCopied] private bool _fading;
    [NonCopied] private int _groupVersion = -1;
    [NonCopied] private int _transformVersion = -1;
    [NonCopied] private bool _groupsAllow = true;

    /// <summary>Whether the player can use the control (canvas groups above may still forbid it).</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            RefreshState();
        }
    }

    /// <summary>The graphic that shows the state; by default the first graphic on the control's own node.</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>Whether the state is shown by tinting <see cref="TargetGraphic"/>.</summary>
    public bool UseTint { get; set; } = true;

    public TintColors Colors { get; set; } = TintColors.Default;

    /// <summary>Usable now: enabled, active, interactable, and allowed by the canvas groups above.</summary>
    public bool IsInteractableInHierarchy
    {
        get
        {
            if (!_interactable || !IsActiveAndEnabled) return false;
            int gv = CanvasGroup.Version, tv = Transform.Version;
            if (gv != _groupVersion || tv != _transformVersion)
            {
                _groupVersion = gv;
                _transformVersion = tv;
                _groupsAllow = CanvasGroup.InteractableAt(Node);
            }
            return _groupsAllow;
        }
    }

    public ControlState State
    {
        get
        {
            if (!IsInteractableInHierarchy) return ControlState.Disabled;
            if (_pointerDown && _pointerInside) return ControlState.Pressed;
            return _pointerInside ? ControlState.Highlighted : ControlState.Normal;
        }
    }

    protected bool IsPointerInside => _pointerInside;

    protected bool IsPointerDown => _pointerDown;

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _pointerInside = true;
        RefreshState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _pointerInside = false;
        RefreshState();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        _pointerDown = true;
        RefreshState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        _pointerDown = false;
        RefreshState();
    }

    public virtual void OnSelect()
    {
    }

    public virtual void OnDeselect()
    {
    }

    protected override void OnSpawn()
    {
        TargetGraphic ??= Node.Get<Graphic>();
    }

    protected override void OnEnabled() => RefreshState(instant: true);

    protected override void OnDisabled()
    {
        _pointerInside = false;
        _pointerDown = false;
        _shown = (ControlState)(-1);
        _fading = false;
        if (UseTint && TargetGraphic != null && TargetGraphic.IsAlive) TargetGraphic.Tint = Colors.For(ControlState.Normal);
    }

    /// <summary>Every frame: notices state changes nobody reported (a canvas group) and advances the tint fade.</summary>
    protected override void OnTick() => RefreshState();

    /// <summary>Brings the tint in line with the state; a change starts a fade (or applies at once).</summary>
    protected void RefreshState(bool instant = false)
    {
        if (!IsAlive) return;
        ControlState state = State;
        float now = Clock.UnscaledTime;
        Graphic? target = UseTint ? TargetGraphic : null;
        if (target != null && !target.IsAlive) target = null;
        if (state != _shown)
        {
            _shown = state;
            Rgba to = Colors.For(state);
            float duration = Colors.FadeDuration;
            if (instant || duration <= 0f || target == null)
            {
                _fading = false;
                _tintTo = to;
                if (target != null) target.Tint = to;
            }
            else
            {
                _tintFrom = target.Tint;
                _tintTo = to;
                _fadeStart = now;
                _fading = true;
            }
            OnStateChanged(state);
        }
        if (_fading && target != null)
        {
            float t = (now - _fadeStart) / Colors.FadeDuration;
            if (t >= 1f)
            {
                _fading = false;
                target.Tint = _tintTo;
            }
            else
            {
                target.Tint = Rgba.Lerp(_tintFrom, _tintTo, t);
            }
        }
    }

    /// <summary>Called when the shown state changes.</summary>
    protected virtual void OnStateChanged(ControlState state)
    {
    }
}
