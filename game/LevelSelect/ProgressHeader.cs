/*
 * Fills one set of three labels in two ways, for a normal level or for the Endless card.
 * UpdateHeader takes its level from the shared current level index, so a caller must set that
 * index first, while ShowEndless gets its band as an argument. Both set the progress colours
 * again, so nothing carries over from the previous view.
 */
using DQ.MZ.Common;
using DQ.MZ.Endless;
using Nexo;
using Nexo.UI;

namespace DQ.MZ.LevelSelect;

/// <summary>Name and progress of the current level: cleared / total, coloured once the level is complete.</summary>
public sealed class ProgressHeader : VantaBehavior
{
    public Label? _levelNameLabel;
    public Label? _progressLabel;
    public Label? _progressText;
    public Rgba _notCompleteColor = Rgba.White;
    public Rgba _completeColor = Rgba.Hex("#FFD638");

    public void UpdateHeader()
    {
        GameParameterManager gm = PXSaveUtil.GM;
        int level = gm.CurrentLevelIdx_____notReplaced;
        int cleared = PXSaveUtil.GetClearStageNum(level);
        int total = gm.StageNum_____notReplaced;
        if (_levelNameLabel != null)
        {
            // A level without a name set blanks the label, or the name shown before would remain.
            if (gm.GetLevelNameSet_____notReplaced(level) is { } name) name.SetText(_levelNameLabel);
            else _levelNameLabel.Text = "";
        }
        LabelText.ApplyWith("Select_LevelFormat", _progressText, string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} / {1}", cleared, total));
        // Completion comes from the saved state, not from comparing the two counts; a level
        // without a record counts as incomplete.
        bool complete = PXSaveUtil.GetLevelSaveInfo(level) is { State: LevelState.Complete };
        LabelText.Apply(complete ? "Select_Complete" : "Select_Progress", _progressLabel);
        Rgba colour = complete ? _completeColor : _notCompleteColor;
        if (_progressLabel != null) _progressLabel.Color = colour;
        if (_progressText != null) _progressText.Color = colour;
    }

    /// <summary>The Endless card's header: its name, the band last played and that band's streak and best.</summary>
    public void ShowEndless(int band)
    {
        LabelText.Apply("Endless_Name", _levelNameLabel);
        if (_progressLabel != null)
        {
            LabelText.ApplyWith("Select_Progress", _progressLabel, EndlessRun.BandName(band));
            _progressLabel.Color = _notCompleteColor;
        }
        if (_progressText != null)
        {
            LabelText.ApplyWith("Select_LevelFormat", _progressText, EndlessRun.StreakLine(band));
            // The test above zero keeps an unplayed band plain, since 0 >= 0 would pass. A streak
            // of 4 with a best of 4 is highlighted; 3 against 5 is not.
            _progressText.Color = EndlessRun.Streak(band) > 0 && EndlessRun.Streak(band) >= EndlessRun.Best(band) ? _completeColor : _notCompleteColor;
        }
    }
}
