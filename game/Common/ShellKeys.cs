using DQ.MZ.Dialog;
using DQ_Tool.UI;
using Nexo;
using Nexo.Input;

namespace DQ.MZ.Common;

/// <summary>
/// Esc, the desktop's way back: it closes the top dialog as its close button would (result -1),
/// else asks the active screen to go back. It never quits. Ignored while a fade covers the screen
/// or a dialog slides, as the pointer is.
/// </summary>
public sealed class ShellKeys : VantaBehavior
{
    [Wired] public PXSceneManager? _sceneManager;
    [Wired] public PXDialogManager? _dialogManager;
    [Wired] public PXFadeManager? _fadeManager;

    /// <summary>Whether a text field has the keys now; its Esc puts its text back and does nothing more.</summary>
    public Func<bool>? IsTyping;

    /// <summary>Whether input must wait now.</summary>
    public bool IsBlocked => (_fadeManager.Exists() && _fadeManager.IsCovering) || (_dialogManager.Exists() && _dialogManager.IsSliding);

    protected override void OnTick()
    {
        if (!World.Input.WasKeyPressed(Key.Escape) || IsBlocked || IsTyping?.Invoke() == true) return;
        BaseDialog? top = _dialogManager.Exists() ? _dialogManager.TopDialog : null;
        if (top != null)
        {
            if (top.CloseButton.Exists() && top.CloseButton.IsInteractableInHierarchy) top.OnClickClose();
            return;
        }
        if (_sceneManager.Exists() && _sceneManager.CurrentScene is PXScene scene) scene.OnBackKey();
    }
}
