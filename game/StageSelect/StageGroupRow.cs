using DQ.MZ.Common;
using Nexo;
using Nexo.UI;

namespace DQ.MZ.StageSelect;

/// <summary>
/// A release group's caption on the stage select: its stage range, and a lock with the release
/// condition while none of its stages can be played.
/// </summary>
public sealed class StageGroupRow : VantaBehavior
{
    public StageButton?[]? _buttons;
    public Label? _rangeLabel;
    public Label? _conditionLabel;
    public Image? _lockIcon;
    public int _firstStage;

    public bool IsLocked { get; private set; }

    public void UpdateRow()
    {
        IsLocked = true;
        foreach (StageButton? b in _buttons ?? []) if (b != null && b.IsPlayable) IsLocked = false;
        int count = _buttons?.Length ?? 0;
        if (_rangeLabel != null) _rangeLabel.Text = (_firstStage + 1) + "–" + (_firstStage + count);
        if (_lockIcon != null) _lockIcon.Node.Active = IsLocked;
        if (_conditionLabel == null) return;
        _conditionLabel.Text = IsLocked ? StageButton.LockedText(PXSaveUtil.GM, _firstStage) ?? "" : "";
    }
}
