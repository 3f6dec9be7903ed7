namespace Nexo.UI;

/// <summary>
/// Makes its toggles exclusive: turning one on turns the others off. Unless
/// <see cref="AllowSwitchOff"/> is set, the one that is on cannot be turned off by the player,
/// and when the group starts with none on, its first toggle is turned on.
/// </summary>
public sealed class ToggleGroup : VantaBehavior
{
    [NonCopied] private readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    public bool AnyTogglesOn()
    {
        foreach (Toggle t in _toggles)
        {
            if (t.IsOn) return true;
        }
        return false;
    }

    /// <summary>The first toggle that is on, or null.</summary>
    public Toggle? ActiveToggle
    {
        get
        {
            foreach (Toggle t in _toggles)
            {
                if (t.IsOn) return t;
            }
            return null;
        }
    }

    /// <summary>Turns every toggle off, even when switching off is not allowed.</summary>
    public void SetAllTogglesOff(bool notify = true)
    {
        for (int i = 0; i < _toggles.Count; i++) _toggles[i].SetFromGroup(false, notify);
    }

    protected override void OnBegin() => EnsureValidState();

    internal void Register(Toggle toggle)
    {
        if (!_toggles.Contains(toggle)) _toggles.Add(toggle);
    }

    internal void Unregister(Toggle toggle) => _toggles.Remove(toggle);

    internal void NotifyOn(Toggle on, bool notify)
    {
        int n = _toggles.Count;
        for (int i = 0; i < n && i < _toggles.Count; i++)
        {
            Toggle other = _toggles[i];
            if (!ReferenceEquals(other, on) && other.IsOn) other.SetFromGroup(false, notify);
        }
    }

    private void EnsureValidState()
    {
        if (AllowSwitchOff || _toggles.Count == 0) return;
        Toggle? first = ActiveToggle;
        if (first == null)
        {
            _toggles[0].SetFromGroup(true, notify: true);
            return;
        }
        NotifyOn(first, notify: true);
    }
}
