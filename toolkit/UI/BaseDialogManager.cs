using DQ_Tool.Common.Singleton;
using DQ_Tool.Common.Utility;
using Nexo;

namespace DQ_Tool.UI;

/// <summary>
/// Shows and hides the pre-built dialogs. A show runs before-hook, the dialog's show and the
/// after-hook, each as the continuation of the one before; a hide likewise. Requests that do not
/// fit the dialog's state are ignored and their completion never runs.
/// </summary>
public abstract class BaseDialogManager<T> : LocalSingletonVantaBehavior<T> where T : BaseDialogManager<T>
{
    private readonly List<BaseDialog> _open = new();

    /// <summary>The dialog shown last that is still up; keys and focus go to it.</summary>
    public BaseDialog? TopDialog
    {
        get
        {
            for (int i = _open.Count - 1; i >= 0; i--)
            {
                if (_open[i].Exists()) return _open[i];
            }
            return null;
        }
    }

    public bool IsAnyDialogOpen => TopDialog != null;

    /// <summary>Raised when a dialog has been shown (slide finished) or hidden, for the log and the focus.</summary>
    public event Action<BaseDialog, bool>? DialogVisibilityChanged;

    public void ShowDialog(BaseDialog? dialog, Action? onComplete, Action<int>? result)
    {
        if (!dialog.Exists() || dialog.IsShowing) return;
        _open.Remove(dialog);
        _open.Add(dialog);
        OnBeforeShowDialog(dialog, () =>
            dialog.Show(() =>
                OnAfterShowDialog(dialog, () =>
                {
                    DialogVisibilityChanged?.Invoke(dialog, true);
                    EventUtility.SafeInvokeAction(onComplete);
                }), result));
    }

    public void HideDialog(BaseDialog? dialog, Action? onComplete)
    {
        if (!dialog.Exists() || !dialog.IsShowing || dialog.IsHiding) return;
        dialog.BeginHide();
        OnBeforeHideDialog(dialog, () =>
            dialog.Hide(() =>
            {
                _open.Remove(dialog);
                DialogVisibilityChanged?.Invoke(dialog, false);
                OnAfterHideDialog(dialog, onComplete);
            }));
    }

    public virtual void OnBeforeShowDialog(BaseDialog dialog, Action? onComplete) => EventUtility.SafeInvokeAction(onComplete);

    public virtual void OnAfterShowDialog(BaseDialog dialog, Action? onComplete) => EventUtility.SafeInvokeAction(onComplete);

    public virtual void OnBeforeHideDialog(BaseDialog dialog, Action? onComplete) => EventUtility.SafeInvokeAction(onComplete);

    public virtual void OnAfterHideDialog(BaseDialog dialog, Action? onComplete) => EventUtility.SafeInvokeAction(onComplete);
}
