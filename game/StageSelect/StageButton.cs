using DQ.MZ.Common;
using DQ.MZ.Dialog;
using DQ_Tool.Common.Singleton;
using Nexo;
using Nexo.Rendering;
using Nexo.UI;

namespace DQ.MZ.StageSelect;

/// <summary>
/// One stage on the stage select: its number, its best stars and, while it cannot be played, a
/// lock. A playable stage starts the play; a locked one tells which stars of the group before it
/// release it. A stage without a stored record counts as locked.
/// </summary>
public sealed class StageButton : VantaBehavior
{
    public Image? _backImage;
    public Image?[]? _stars;
    public Image? _rockImage;
    public Button? _selfButton;
    public Label? _stageNum;
    public Sprite? _starFull;
    public Sprite? _starEmpty;

    [NonCopied] private int _selfStageIdx;
    [NonCopied] private StageState _state;
    [NonCopied] private int _starNum;

    private static InstanceCache<PXDialogManager> _pxdc;
    private static InstanceCache<GameParameterManager> _gm;

    /// <summary>Asked to start the play of the stage; the generator passes it on to the screen.</summary>
    public Action<int>? OnPlay;

    public int StageIdx => _selfStageIdx;

    public StageState State => _state;

    public int StarNum => _starNum;

    public bool IsPlayable => _state is StageState.Unlocked or StageState.Clear;

    protected override void OnSpawn()
    {
        _selfButton?.OnClick.AddListener(OnClickStage);
    }

    public void UpdateStageState(int levelIdx, int stageIdx)
    {
        GameParameterManager gm = _gm.Get();
        _selfStageIdx = stageIdx;
        StageSaveInfo? info = PXSaveUtil.GetStageSaveInfo(levelIdx, stageIdx);
        _state = info?.State ?? StageState.Null;
        _starNum = info?.StarNum ?? 0;
        LabelText.ApplyWith("Select_LevelFormat", _stageNum, (stageIdx + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        LevelColorSet level = gm.GetLevelColorSet_____notReplaced(levelIdx) ?? new LevelColorSet(Rgba.Hex("#1E5BFF"), Rgba.White);
        LevelColorSet shut = gm.NotReleaseLevelColorSet ?? new LevelColorSet(Rgba.Hex("#1C2340"), Rgba.Hex("#9AA6CF"));
        if (IsPlayable)
        {
            if (_backImage != null) _backImage.Color = _state == StageState.Clear ? level.Back : shut.Back;
            // On a cleared tile the number stands out in the level's ink; on an open one in its colour.
            if (_stageNum != null) _stageNum.Color = _state == StageState.Clear ? level.Text : Rgba.Lerp(level.Back, Rgba.White, 0.55f);
            for (int i = 0; i < (_stars?.Length ?? 0); i++)
            {
                Image? star = _stars![i];
                if (star == null) continue;
                bool full = i < _starNum;
                star.Sprite = full ? gm.StarFullIcon ?? _starFull : gm.StarEmptyIcon ?? _starEmpty;
                star.Color = full ? level.Text : shut.Text.WithAlpha(0.55f);
            }
            if (_rockImage != null) _rockImage.Color = Rgba.Clear;
            return;
        }
        if (_backImage != null) _backImage.Color = shut.Back;
        if (_stageNum != null) _stageNum.Color = Rgba.Clear;
        foreach (Image? star in _stars ?? []) if (star != null) star.Color = Rgba.Clear;
        if (_rockImage != null) _rockImage.Color = shut.Text;
    }

    public void OnClickStage()
    {
        if (IsPlayable)
        {
            OnPlay?.Invoke(_selfStageIdx);
            return;
        }
        string? content = LockedText(_gm.Get(), _selfStageIdx);
        if (content == null)
        {
            // The first group has no group before it: there is no condition to tell.
            Log.Info("stage select: stage " + (_selfStageIdx + 1) + " is locked in the first group; no release condition to show.");
            _pxdc.Get().ShowDescribe(LabelText.Find("Select_Locked"), _ => _pxdc.Get().HideDescribe(null));
            return;
        }
        _pxdc.Get().ShowDescribe(LabelText.Find("Select_StageCondition"), content, LabelText.Find("Select_Locked"), _ => _pxdc.Get().HideDescribe(null));
    }

    /// <summary>
    /// The release condition of stage <paramref name="stageIdx"/>: first and last stage (from 1) of
    /// the group before its own, and the level's stars and clears; none for the first group.
    /// </summary>
    public static string? LockedText(GameParameterManager gm, int stageIdx)
    {
        int r = Math.Max(gm.ReleaseNum, 1);
        int first = stageIdx - r - stageIdx % r + 1;
        int last = stageIdx - stageIdx % r;
        if (first < 1 || last < 1) return null;
        ReleaseCondition? c = gm.GetStageCondition_____notReplaced();
        return LabelText.Format("Select_StageCondition", first, last, c?.StarNum ?? 0, c?.ClearNum ?? 0);
    }
}
