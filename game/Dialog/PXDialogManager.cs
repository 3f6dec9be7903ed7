/*
 * Runs the showing, hiding and sliding of the scene's dialogs. The describe, confirm and review
 * boxes go through ShowPlane, which writes their texts and shows the box, or queues the request
 * while the box is taken; the other dialogs go straight to ShowDialog. The overridden show and
 * hide hooks start the slides as routines, and each slide runs its completion once the panel has
 * arrived. OnAfterHideDialog then starts the oldest request waiting for that box, so a caller must
 * hide a box before the next one can appear.
 */
using System.Collections;
using DQ_Tool.Common.Singleton;
using DQ_Tool.Common.Utility;
using DQ_Tool.Translate;
using DQ_Tool.UI;
using Nexo;
using Nexo.Curves;
using Nexo.Routines;

namespace DQ.MZ.Dialog;

/// <summary>
/// The game's dialog service: one show and one hide operation per dialog, the slide in and out over
/// the scene-set curves, and a queue for the two shared message boxes, so a second request waits
/// for the first to close instead of taking over its panel.
/// </summary>
public sealed class PXDialogManager : BaseDialogManager<PXDialogManager>
{
    /// <summary>
    /// Key times are measured against the running sum of Clock.Delta, and the value times the
    /// coefficient is the panel's y: a value of 0.5 with a coefficient of 200 puts it at 100.
    /// </summary>
    public AnimationCurve? _showTranslateY;
    public float _showCoefficient = 1f;
    public AnimationCurve? _hideTranslateY;
    public float _hideCoefficient = 1f;

    /// <summary>The UI node the dialogs live under; a shown dialog becomes its last child, above its mask.</summary>
    public Nexo.Node? _dialogLayer;

    public PXDialog? _setting;
    public GameMenuDialog? _gameMenu;
    public PlaneDialog? _describe;
    public PlaneDialog? _confirm;
    public PlaneDialog? _review;
    public LanguageDialog? _language;
    public PrivacyPolicyDialog? _privacyPolicyConfirm;

    /// <summary>
    /// A queue is created at a box's first wait and stays here once emptied, so finding an entry
    /// does not mean that something waits.
    /// </summary>
    private readonly Dictionary<BaseDialog, Queue<Action>> _waiting = new();
    /// <summary>
    /// A count and not a flag, because slides overlap: a confirmed menu entry hides the confirm box
    /// and the menu together, and input has to wait until both are done.
    /// </summary>
    private int _slides;

    private static InstanceCache<TranslateManager> _tm;

    public static TranslateManager TM => _tm.Get();

    /// <summary>True while any panel slides; input waits for it.</summary>
    public bool IsSliding => _slides > 0;

    protected override void OnCreate()
    {
        base.OnCreate();
        DialogVisibilityChanged += LogVisibility;
    }

    // ---- the game's dialogs --------------------------------------------------------------

    public void ShowSetting()
    {
        if (_setting == null) return;
        ShowDialog(_setting, null, null);
    }

    public void HideSetting()
    {
        if (_setting == null) return;
        HideDialog(_setting, null);
    }

    public void ShowGameMenu()
    {
        if (_gameMenu == null) return;
        ShowDialog(_gameMenu, null, null);
    }

    public void HideGameMenu()
    {
        if (_gameMenu == null) return;
        HideDialog(_gameMenu, null);
    }

    /// <summary>
    /// The sets are copied at the call, since the request may sit in the queue long after the
    /// caller's set has changed.
    /// </summary>
    public void ShowDescribe(TextSet? format, string? content, TextSet? title, Action<int>? onResult) =>
        ShowPlane(_describe, Copy(format), content, Copy(title), new[] { Text("OK") }, onResult);

    public void ShowDescribe(TextSet? format, string? content, Action<int>? onResult) => ShowDescribe(format, content, null, onResult);

    public void ShowDescribe(TextSet? formatAndContent, TextSet? title, Action<int>? onResult) =>
        ShowPlane(_describe, Copy(formatAndContent), null, Copy(title), new[] { Text("OK") }, onResult);

    /// <summary>
    /// The cast picks the overload: a bare null would fit both the string and the TextSet parameter
    /// and not compile.
    /// </summary>
    public void ShowDescribe(TextSet? formatAndContent, Action<int>? onResult) => ShowDescribe(formatAndContent, (TextSet?)null, onResult);

    public void HideDescribe(Action? onComplete)
    {
        if (_describe == null) return;
        HideDialog(_describe, onComplete);
    }

    /// <summary>
    /// Yes must stay first: GameMenuDialog acts on result 0 and takes anything else as a refusal.
    /// </summary>
    public void ShowConfirm(TextSet? format, string? content, TextSet? title, Action<int>? onResult) =>
        ShowPlane(_confirm, Copy(format), content, Copy(title), new[] { Text("Yes"), Text("No") }, onResult);

    public void ShowConfirm(TextSet? format, string? content, Action<int>? onResult) => ShowConfirm(format, content, null, onResult);

    public void ShowConfirm(TextSet? formatAndContent, TextSet? title, Action<int>? onResult) =>
        ShowPlane(_confirm, Copy(formatAndContent), null, Copy(title), new[] { Text("Yes"), Text("No") }, onResult);

    public void ShowConfirm(TextSet? formatAndContent, Action<int>? onResult) => ShowConfirm(formatAndContent, (TextSet?)null, onResult);

    public void HideConfirm(Action? onComplete)
    {
        // Without the box nothing is hidden and onComplete does not run.
        if (_confirm == null) return;
        HideDialog(_confirm, onComplete);
    }

    public void ShowReview(Action<int>? onResult) =>
        ShowPlane(_review, Text("Review_Confirm"), null, Text("DialogTitle_Review"), new[] { Text("Review_Review"), Text("Review_Later") }, onResult);

    public void HideReview(Action? onComplete)
    {
        if (_review == null) return;
        HideDialog(_review, onComplete);
    }

    public void ShowLanguageSetting()
    {
        if (_language == null) return;
        ShowDialog(_language, null, null);
    }

    public void HideLanguageSetting()
    {
        if (_language == null) return;
        HideDialog(_language, null);
    }

    public void ShowPrivacyPolicyConfirm(Action<int>? onResult)
    {
        // Without the dialog the question is dropped and onResult is never called.
        if (_privacyPolicyConfirm == null) return;
        ShowDialog(_privacyPolicyConfirm, null, onResult);
    }

    public void HidePrivacyPolicyConfirm(Action? onComplete)
    {
        if (_privacyPolicyConfirm == null) return;
        HideDialog(_privacyPolicyConfirm, onComplete);
    }

    /// <summary>Requests waiting for a shared message box to close, for that box.</summary>
    public int WaitingCount(BaseDialog dialog) => _waiting.TryGetValue(dialog, out Queue<Action>? q) ? q.Count : 0;

    // ---- slides ----------------------------------------------------------------------------

    public override void OnAfterShowDialog(BaseDialog dialog, Action? onComplete)
    {
        if (_dialogLayer.Exists() && dialog.Node.Parent != _dialogLayer) dialog.Node.SetParent(_dialogLayer, keepWorld: false);
        // Last child: drawn above the mask that its showing just put under the same parent.
        dialog.Node.SetAsLastSibling();
        Slide(dialog, _showTranslateY, _showCoefficient, onComplete);
    }

    public override void OnBeforeHideDialog(BaseDialog dialog, Action? onComplete) =>
        Slide(dialog, _hideTranslateY, _hideCoefficient, onComplete);

    public override void OnAfterHideDialog(BaseDialog dialog, Action? onComplete)
    {
        EventUtility.SafeInvokeAction(onComplete);
        // The next waiting request of a shared box, unless the completion showed the box again itself.
        if (dialog.IsShowing || !_waiting.TryGetValue(dialog, out Queue<Action>? queue) || queue.Count == 0) return;
        // One request starts per close. With B and C waiting, closing A shows B although C still
        // waits, and a new D lines up behind C.
        queue.Dequeue().Invoke();
    }

    private void Slide(BaseDialog dialog, AnimationCurve? curve, float coefficient, Action? onComplete)
    {
        // With no curve to follow, or under an inactive node, the panel stays where it is and the
        // completion runs at once, so the show or hide still finishes.
        if (curve == null || curve.KeyCount == 0 || !Node.ActiveInHierarchy)
        {
            EventUtility.SafeInvokeAction(onComplete);
            return;
        }
        StartRoutine(SlideRoutine(dialog, curve, coefficient, onComplete));
    }

    private IEnumerator SlideRoutine(BaseDialog dialog, AnimationCurve curve, float coefficient, Action? onComplete)
    {
        var pxDialog = dialog as PXDialog;
        pxDialog?.SetSliding(true);
        _slides++;
        // The finally block also runs if a step throws or the enumerator is disposed, so the count
        // and the dialog's flag do not stay raised and block input.
        try
        {
            float last = curve.EndTime;
            float t = 0f;
            while (t <= last)
            {
                SetY(dialog, curve.Evaluate(t) * coefficient);
                t += Clock.Delta;
                yield return WaitEndOfFrame.Instance;
            }
            // The loop rarely lands on the end time: with an end of 0.5 and steps of 0.2 it places
            // the panel at 0, 0.2 and 0.4, then leaves at 0.6. This sets the exact final position.
            SetY(dialog, curve.Evaluate(last) * coefficient);
        }
        finally
        {
            _slides--;
            pxDialog?.SetSliding(false);
        }
        // Runs after the flag and count are lowered, so a completion that starts another slide
        // does not have its state undone here.
        EventUtility.SafeInvokeAction(onComplete);
    }

    private static void SetY(BaseDialog dialog, float y)
    {
        // A dialog destroyed during its slide is no longer moved, but the routine still runs to
        // its completion.
        if (!dialog.Exists()) return;
        if (dialog.Node.Rect is { } rect) rect.AnchoredPosition = new Vec2(rect.AnchoredPosition.X, y);
        else
        {
            Vec3 p = dialog.Transform.LocalPosition;
            dialog.Transform.LocalPosition = new Vec3(p.X, y, p.Z);
        }
    }

    // ---- helpers ---------------------------------------------------------------------------

    private void ShowPlane(PlaneDialog? dialog, TextSet? format, string? content, TextSet? title, TextSet?[] buttons, Action<int>? onResult, bool waited = false)
    {
        if (dialog == null) return;
        // A request that has waited its turn goes ahead of those still waiting.
        if (dialog.IsShowing || (!waited && WaitingCount(dialog) > 0))
        {
            if (!_waiting.TryGetValue(dialog, out Queue<Action>? queue)) _waiting[dialog] = queue = new Queue<Action>();
            // The closure keeps the copied texts and the callback; waited lets it pass the count
            // check when its turn comes.
            queue.Enqueue(() => ShowPlane(dialog, format, content, title, buttons, onResult, waited: true));
            return;
        }
        // Texts are written only once the box is free, because an earlier write would change the
        // message on screen.
        dialog.SetTitle(title);
        dialog.SetButtonText(buttons);
        if (dialog.ContentText != null)
        {
            // Content goes last and replaces the text the format wrote. If both are null, the body
            // keeps what the previous showing left there.
            if (format != null) format.SetText(dialog.ContentText);
            if (content != null) dialog.ContentText.Text = content;
        }
        ShowDialog(dialog, null, onResult);
    }

    // A shared default record is rewritten by the next lookup, so every set is copied as it is taken.
    private static TextSet? Text(string key) => TM.GetTextSet(key)?.Clone();

    private static TextSet? Copy(TextSet? set) => set?.Clone();

    private static void LogVisibility(BaseDialog dialog, bool shown)
    {
        if (shown) Log.Info("dialog: " + dialog.Node.Name + " shown");
        else Log.Info("dialog: " + dialog.Node.Name + " hidden, result " + (dialog.LastResult?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "none"));
    }
}
