using DQ.MZ.Common;
using Nexo;

namespace DQ.MZ.StageSelect;

/// <summary>The stage buttons of the stage select, one per stage in stage order, refreshed from the store.</summary>
public sealed class StageButtonGenerator : VantaBehavior
{
    public StageButton?[]? _stageButtons;

    /// <summary>Buttons of one release group, for the group captions and locks.</summary>
    public StageGroupRow?[]? _groupRows;

    public void UpdateLevelState()
    {
        GameParameterManager gm = PXSaveUtil.GM;
        int level = gm.CurrentLevelIdx_____notReplaced;
        int n = Math.Min(gm.StageNum_____notReplaced, _stageButtons?.Length ?? 0);
        for (int i = 0; i < n; i++) _stageButtons![i]?.UpdateStageState(level, i);
        foreach (StageGroupRow? row in _groupRows ?? []) row?.UpdateRow();
    }
}
