using DQ.MZ.Common;
using DQ.MZ.Dialog;
using DQ_Tool.UI;
using Nexo;
using Nexo.UI;

namespace DQ.MZ.Endless;

/// <summary>
/// Endless play: the six bands to choose from (named after the levels), the chosen band's streak and best
/// streak, and Start. Start makes a stage on a worker thread while a spinner turns; the stage plays as
/// soon as it is ready. Cancel, the close button or Esc abandon a running generation (its result is
/// dropped when it arrives) and close the dialog.
/// </summary>
/// <remarks>
/// Start and Cancel are the choice buttons, so that the dialog opens with the focus on Start, but they
/// answer through <see cref="StartGeneration"/> and <see cref="BaseDialog.OnClickClose"/>: a choice
/// button would deliver the dialog's one result before a stage exists.
/// </remarks>
public sealed class EndlessDialog : PXDialog
{
    [Wired] public Label? _title;
    [Wired] public Label? _difficultyLabel;
    [Wired] public Button?[]? _bandButtons;
    [Wired] public Image?[]? _bandMarks;
    [Wired] public Label? _streakLabel;
    [Wired] public Label? _ruleLabel;
    [Wired] public Label? _statusLabel;
    [Wired] public Image? _spinner;
    [Wired] public BaseDialogButton? _startButton;
    [Wired] public BaseDialogButton? _cancelButton;

    /// <summary>Where new seeds come from; a fresh random one each time.</summary>
    public static Func<int> NextSeed { get; set; } = EndlessSource.NewSeed;

    /// <summary>What makes the stage off the main thread: band, seed and the stop signal.</summary>
    public static Func<int, int, CancellationToken, Task<EndlessStage?>> Generate { get; set; } = EndlessSource.GenerateAsync;

    [NonCopied] private int _band;
    [NonCopied] private Task<EndlessStage?>? _task;
    [NonCopied] private CancellationTokenSource? _cancel;
    [NonCopied] private bool _failed;
    [NonCopied] private bool _entering;

    public int Band => _band;

    public bool IsGenerating => _task != null;

    protected override void OnBegin()
    {
        base.OnBegin();
        for (int i = 0; i < (_bandButtons?.Length ?? 0); i++)
        {
            int band = i;
            _bandButtons![i]?.OnClick.AddListener(() => SelectBand(band));
        }
        _startButton?.OnClick.AddListener(StartGeneration);
        _cancelButton?.OnClick.AddListener(OnClickClose);
        // Listed after the base wiring on purpose: see the remarks.
        m_DialogButtons = [_startButton, _cancelButton];
    }

    /// <summary>Shows the choice of band, on the band last played; <paramref name="onClosed"/> runs when it closes without a stage.</summary>
    public void Open(Action? onClosed = null)
    {
        if (IsShowing) return;
        _band = PXSaveUtil.GetEndlessBand();
        PXDC.ShowDialog(this, null, result =>
        {
            if (result < 0) onClosed?.Invoke();
        });
    }

    /// <summary>Shows the dialog already making the next stage of <paramref name="band"/> (the result's Next).</summary>
    public void OpenGenerating(int band)
    {
        if (IsShowing) return;
        _band = Math.Clamp(band, 0, EndlessSource.Bands - 1);
        PXDC.ShowDialog(this, StartGeneration, _ => { });
    }

    public override void OnShow(Action? onComplete)
    {
        _failed = false;
        _entering = false;
        OnTranslate();
        ShowState();
        base.OnShow(onComplete);
    }

    public override void OnTranslate()
    {
        LabelText.Apply("Endless_Name", _title);
        LabelText.Apply("Endless_Difficulty", _difficultyLabel);
        LabelText.Apply("Endless_Rule", _ruleLabel);
        LabelText.Apply("Endless_Start", _startButton?.Title);
        LabelText.Apply("Code_Cancel", _cancelButton?.Title);
        for (int i = 0; i < (_bandButtons?.Length ?? 0); i++)
        {
            // Also before the first showing, while the dialog is still inactive.
            Label? caption = _bandButtons![i]?.Node.GetInChildren<Label>(includeInactive: true);
            if (caption != null) caption.Text = EndlessRun.BandName(i);
        }
        ShowState();
    }

    /// <summary>Chooses the band for Start; it is stored only when its stage is played, so Cancel leaves the stored band as it was.</summary>
    public void SelectBand(int band)
    {
        if (!IsShowing || IsGenerating || _entering || band < 0 || band >= EndlessSource.Bands) return;
        _band = band;
        _failed = false;
        ShowState();
    }

    /// <summary>Makes a stage of the chosen band off the main thread; the spinner turns until it is ready.</summary>
    public void StartGeneration()
    {
        if (!IsShowing || IsGenerating || _entering) return;
        _failed = false;
        int seed = NextSeed();
        _cancel = new CancellationTokenSource();
        Log.Info("endless: making a band " + _band + " stage from seed " + seed);
        _task = Generate(_band, seed, _cancel.Token);
        ShowState();
    }

    /// <summary>Abandons a running generation; then closes as the close button does.</summary>
    public override void OnClickClose()
    {
        if (!IsShowing || IsHiding || IsSliding || _entering) return;
        Abandon();
        base.OnClickClose();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        Abandon();
    }

    protected override void OnTick()
    {
        base.OnTick();
        if (_spinner != null && _spinner.Node.Active)
        {
            Vec3 e = _spinner.Transform.LocalEuler;
            _spinner.Transform.LocalEuler = new Vec3(e.X, e.Y, (e.Z - Clock.Delta * 300f + 360f) % 360f);
        }
        if (_task == null || !_task.IsCompleted) return;
        EndlessStage? made = _task.IsCompletedSuccessfully ? _task.Result : null;
        if (_task.IsFaulted) Log.Error("endless: the generation failed: " + _task.Exception?.GetBaseException().Message);
        _task = null;
        _cancel?.Dispose();
        _cancel = null;
        if (made == null)
        {
            _failed = true;
            ShowState();
            return;
        }
        Log.Info("endless: band " + made.Band + " seed " + made.Seed + " is ready after " + made.Attempts + (made.Attempts == 1 ? " try" : " tries"));
        _entering = true;
        OnClickDialogButton(0);
        PXDC.HideDialog(this, () => EndlessRun.Play(made));
    }

    private void Abandon()
    {
        if (_task == null) return;
        Log.Info("endless: the generation was abandoned");
        _cancel?.Cancel();
        _cancel?.Dispose();
        _cancel = null;
        // The worker stops at its next try; whatever it still returns is dropped with the task.
        _task = null;
        ShowState();
    }

    private void ShowState()
    {
        bool busy = IsGenerating;
        for (int i = 0; i < (_bandMarks?.Length ?? 0); i++)
        {
            if (_bandMarks![i] != null) _bandMarks[i]!.Node.Active = i == _band;
        }
        foreach (Button? b in _bandButtons ?? []) if (b != null) b.Interactable = !busy;
        if (_startButton != null) _startButton.Interactable = !busy;
        if (_streakLabel != null) LabelText.ApplyWith("Endless_Streak", _streakLabel, EndlessRun.BandName(_band) + "   " + EndlessRun.StreakLine(_band));
        if (_spinner != null) _spinner.Node.Active = busy;
        if (busy) LabelText.Apply("Endless_Generating", _statusLabel);
        else if (_failed) LabelText.Apply("Endless_Failed", _statusLabel);
        else if (_statusLabel != null) _statusLabel.Text = "";
    }
}
