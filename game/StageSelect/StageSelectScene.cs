using DQ.MZ.Common;
using DQ.MZ.Game;
using DQ.MZ.LevelSelect;
using Nexo.UI;

namespace DQ.MZ.StageSelect;

/// <summary>
/// Every stage of the chosen level as a grid of numbered buttons in release groups, with their best
/// stars; a playable stage starts the play, a locked one tells its release condition.
/// </summary>
public sealed class StageSelectScene : PXScene
{
    public Button? _backButton;
    public ProgressHeader? _header;
    public StageButtonGenerator? _stageButtonGenerator;
    public StageStatsLine? _statsLine;

    public override void OnInit()
    {
        base.OnInit();
        _backButton?.OnClick.AddListener(OnClickBack);
        foreach (StageButton? b in _stageButtonGenerator?._stageButtons ?? []) if (b != null) b.OnPlay = Play;
        if (_statsLine != null) _statsLine.LastPlayedSource ??= () => PXSC.GetScene<GameScene>()?.PackagedStage;
    }

    public override void OnChangeEnableAfter()
    {
        base.OnChangeEnableAfter();
        Refresh();
        if (PXAudioManager.CheckExistInstance() && !PXAM.IsPlayingBGM(PXAudioManagerKeyWord.MainTheme)) PXAM.PlayBGM(PXAudioManagerKeyWord.MainTheme);
    }

    /// <summary>Labels are rewritten from the store on every showing and on a language change.</summary>
    public override void OnTranslate() => Refresh();

    public void Refresh()
    {
        _header?.UpdateHeader();
        _stageButtonGenerator?.UpdateLevelState();
        _statsLine?.Refresh();
    }

    public override bool OnBackKey()
    {
        OnClickBack();
        return true;
    }

    public void OnClickBack() => PXSC.ChangeScene<LevelSelectScene>();

    /// <summary>The first open stage not cleared yet; none once every open stage is cleared.</summary>
    public override Control? DefaultControl
    {
        get
        {
            foreach (StageButton? b in _stageButtonGenerator?._stageButtons ?? [])
            {
                if (b != null && b.State == StageState.Unlocked) return b._selfButton;
            }
            return null;
        }
    }

    /// <summary>Starts stage <paramref name="stageIdx"/> of the current level on a fresh board.</summary>
    public void Play(int stageIdx) => PlayEntry.Enter(GM.CurrentLevelIdx_____notReplaced, stageIdx, cleanAll: true);
}
