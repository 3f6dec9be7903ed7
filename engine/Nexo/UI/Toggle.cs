using Nexo.Events;
using Nexo.Input;

namespace Nexo.UI;

/// <summary>
/// An on/off control: a left click flips it and raises <see cref="OnValueChanged"/>; its
/// <see cref="Checkmark"/> is drawn only while it is on. In a <see cref="ToggleGroup"/> only
/// one is on at a time.
/// </summary>
public class Toggle : Control, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    /// <summary>The graphic shown while on (enabled while on, disabled while off).</summary>
    public Graphic? Checkmark { get; set; }

    /// <summary>Raised with the new state whenever it changes with notification.</summary>
    public NexoEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (ReferenceEquals(_group, value)) return;
            _group?.Unregister(this);
            _group = value;
            if (_group != null && IsActiveAndEnabled)
            {
                _group.Register(this);
                if (_isOn) _group.NotifyOn(this, notify: true);
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsInteractableInHierarchy) return;
        IsOn = !_isOn;
    }

    protected override void OnSpawn()
    {
        base.OnSpawn();
        ShowCheckmark();
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        _group?.Register(this);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        _group?.Unregister(this);
    }

    /// <summary>Set by the group: no refusal of switching off.</summary>
    internal void SetFromGroup(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        ShowCheckmark();
        if (value && _group != null) _group.NotifyOn(this, notify);
        if (notify) OnValueChanged.Invoke(_isOn);
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        // In a group that must keep one on, the one that is on stays on.
        if (!value && _group != null && _group.IsActiveAndEnabled && !_group.AllowSwitchOff && IsActiveAndEnabled) return;
        _isOn = value;
        ShowCheckmark();
        if (value && _group != null && _group.IsActiveAndEnabled) _group.NotifyOn(this, notify);
        if (notify) OnValueChanged.Invoke(_isOn);
    }

    private void ShowCheckmark()
    {
        if (Checkmark != null && Checkmark.IsAlive) Checkmark.Enabled = _isOn;
    }
}
