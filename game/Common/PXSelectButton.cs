using DQ_Tool.Common.Singleton;
using Nexo;
using Nexo.Audio;
using Nexo.Input;
using Nexo.UI;

namespace DQ.MZ.Common;

/// <summary>
/// Gives a button its click sound: the valid sound while the button can be used, the invalid one
/// while it cannot. The button's own action is left to the button.
/// </summary>
/// <remarks>The scene builders fill the two clips; either may stay empty.</remarks>
public class PXSelectButton : VantaBehavior, IPointerClickHandler
{
    private static InstanceCache<PXAudioManager> _pxam;

    internal AudioClip? _validSE;

    internal AudioClip? _inValidSE;

    [NonCopied] private Button? _selfButton;

    /// <summary>The scene's audio manager, looked up again whenever the cached one is gone.</summary>
    protected static PXAudioManager PXAM => _pxam.Get();

    protected Button? SelfButton => _selfButton;

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        // Only the left button clicks a button, so only it may sound like one.
        if (eventData.Button != PointerButton.Left || !_selfButton.Exists()) return;
        // Asked of the whole hierarchy, so the sound matches what the click really does.
        PlaySE(_selfButton!.IsInteractableInHierarchy ? _validSE : _inValidSE);
    }

    /// <summary>Plays the clip on the effect source; an empty clip plays nothing.</summary>
    protected static void PlaySE(AudioClip? clip)
    {
        if (clip != null) PXAM.PlaySE(clip);
    }

    protected override void OnSpawn()
    {
        base.OnSpawn();
        _selfButton = Node.Get<Button>();
        if (_selfButton == null) Log.Warning("PXSelectButton on '" + Node.Name + "' has no button on its node; it plays no sound.");
    }
}
