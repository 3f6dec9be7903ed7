using Nexo;
using Nexo.Events;
using Nexo.Rendering;
using Nexo.UI;

namespace DQ_Tool.UI;

/// <summary>
/// An on/off button drawn with one of two sprites. It needs a push button and an image on its
/// own node; a click flips the state and raises <see cref="OnValueChanged"/>.
/// </summary>
/// <remarks>
/// <see cref="Enabled"/> is the toggle's on/off state and hides the component's own enable
/// flag; reach that one through a <see cref="VantaBehavior"/> reference.
/// </remarks>
public class BaseToggle : VantaBehavior
{
    /// <summary>State applied when the toggle is created.</summary>
    public bool m_InitEnabled;

    public Sprite? m_EnabledSprite;

    public Sprite? m_DisabledSprite;

    protected bool m_IsEnabled;

    protected NexoEvent<bool> m_OnValueChanged = new();

    [NonCopied] private Button? _selfButton;
    [NonCopied] private Image? _selfImage;

    /// <summary>Whether the toggle is on.</summary>
    public new bool Enabled => m_IsEnabled;

    /// <summary>Raised with the new state after every change made with event, by the player or by code.</summary>
    public NexoEvent<bool> OnValueChanged => m_OnValueChanged;

    protected override void OnSpawn()
    {
        base.OnSpawn();
        _selfButton = Node.Get<Button>();
        _selfImage = Node.Get<Image>();
        if (_selfButton == null) Log.Warning("BaseToggle on '" + Node.Name + "' has no button on its node; only code can switch it.");
        if (_selfImage == null) Log.Warning("BaseToggle on '" + Node.Name + "' has no image on its node; its state is not shown.");
        if (_selfButton != null)
        {
            // A copied toggle arrives with the original's listener already rebound to it.
            _selfButton.OnClick.RemoveListener(OnClick);
            _selfButton.OnClick.AddListener(OnClick);
        }
        // Always show the initial picture, also when the initial state equals the stored one;
        // otherwise a toggle created in its default state would show no sprite at all.
        m_IsEnabled = m_InitEnabled;
        ApplySprite();
    }

    public virtual void OnClick() => SetEnabled(!m_IsEnabled);

    /// <summary>Switches the state and raises <see cref="OnValueChanged"/>; nothing when it is already so.</summary>
    public void SetEnabled(bool isEnabled)
    {
        if (isEnabled == m_IsEnabled) return;
        SetEnabledWithoutEvent(isEnabled);
        m_OnValueChanged.Invoke(m_IsEnabled);
    }

    /// <summary>Switches the state and its sprite without telling anyone; nothing when it is already so.</summary>
    public void SetEnabledWithoutEvent(bool isEnabled)
    {
        if (isEnabled == m_IsEnabled) return;
        m_IsEnabled = isEnabled;
        ApplySprite();
    }

    private void ApplySprite()
    {
        if (_selfImage.Exists()) _selfImage!.Sprite = m_IsEnabled ? m_EnabledSprite : m_DisabledSprite;
    }
}
