using DQ_Tool.Common.Utility;
using Nexo;
using Nexo.UI;

namespace DQ_Tool.UI;

/// <summary>
/// A modal panel with a close button and an ordered row of choice buttons. It reports the player's
/// choice as one number: -1 for the close button, otherwise the index of the pressed button.
/// Hiding is the business of whoever receives the result.
/// </summary>
/// <remarks>
/// States: hidden, showing (<see cref="IsShowing"/> true, sliding in or shown), hiding (sliding
/// out, <see cref="IsHiding"/> true), hidden again. A showing delivers at most one choice, so a
/// double click can never act twice, and the showing flag is cleared before the hide's completion
/// runs, so a dialog may be shown again from that completion.
/// </remarks>
public abstract class BaseDialog : VantaBehavior
{
    public Button? m_CloseButton;

    /// <summary>The choice buttons in result order (index 0 first).</summary>
    public BaseDialogButton?[]? m_DialogButtons;

    /// <summary>The result callback of the current showing.</summary>
    public Action<int>? m_Result;

    public bool m_IsShowing;

    private bool _isHiding;
    private bool _resultGiven;

    public Button? CloseButton => m_CloseButton;

    public BaseDialogButton?[]? DialogButtons => m_DialogButtons;

    public bool IsShowing => m_IsShowing;

    /// <summary>True from the moment a hide was accepted until the dialog is hidden.</summary>
    public bool IsHiding => _isHiding;

    /// <summary>The choice button pressed by Enter when nothing else has the focus: the first (affirmative) one.</summary>
    public BaseDialogButton? DefaultButton
    {
        get
        {
            if (m_DialogButtons == null) return null;
            foreach (BaseDialogButton? b in m_DialogButtons)
            {
                if (b.Exists() && b.Node.ActiveInHierarchy) return b;
            }
            return null;
        }
    }

    protected override void OnBegin()
    {
        base.OnBegin();
        if (m_CloseButton.Exists()) m_CloseButton.OnClick.AddListener(OnClickClose);
        if (m_DialogButtons == null) return;
        for (int i = 0; i < m_DialogButtons.Length; i++)
        {
            BaseDialogButton? button = m_DialogButtons[i];
            if (button.Exists()) button.InitDialogButton(this, i);
        }
    }

    /// <summary>Whether a choice is taken now; a derived dialog refuses them while its panel moves.</summary>
    protected virtual bool AcceptsChoice => true;

    /// <summary>The close button: reports -1 (once per showing), then closes.</summary>
    public virtual void OnClickClose()
    {
        if (!m_IsShowing || _isHiding || !AcceptsChoice) return;
        DeliverResult(-1);
        CloseDialogAuto();
    }

    /// <summary>Hides the dialog through its manager.</summary>
    public abstract void CloseDialogAuto();

    public void OnClickDialogButton(int idx)
    {
        if (!m_IsShowing || _isHiding || !AcceptsChoice) return;
        DeliverResult(idx);
    }

    /// <summary>The choice delivered in the current or last showing; none when there was none.</summary>
    public int? LastResult { get; private set; }

    private void DeliverResult(int result)
    {
        if (_resultGiven) return;
        _resultGiven = true;
        LastResult = result;
        EventUtility.SafeInvokeAction(m_Result, result);
    }

    /// <summary>Shows the dialog; a show without a result callback keeps the one of an earlier showing.</summary>
    public void Show(Action? onComplete, Action<int>? result)
    {
        if (result != null) m_Result = result;
        _resultGiven = false;
        LastResult = null;
        _isHiding = false;
        OnShow(() =>
        {
            m_IsShowing = true;
            EventUtility.SafeInvokeAction(onComplete);
        });
    }

    /// <summary>Marks the start of a hide, so no second hide and no further choice is accepted.</summary>
    public void BeginHide() => _isHiding = true;

    public void Hide(Action? onComplete)
    {
        _isHiding = true;
        OnHide(() =>
        {
            m_IsShowing = false;
            _isHiding = false;
            EventUtility.SafeInvokeAction(onComplete);
        });
    }

    public virtual void OnShow(Action? onComplete) => EventUtility.SafeInvokeAction(onComplete);

    public virtual void OnHide(Action? onComplete) => EventUtility.SafeInvokeAction(onComplete);
}
