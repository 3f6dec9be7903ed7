using DQ.MZ.Common;
using Nexo;
using Nexo.UI;

namespace DQ.MZ.StageSelect;

/// <summary>
/// The statistics line of the stage select: the bests and the clears of one stage. It follows the
/// stage the player is looking at: the button the pointer is over or that has the keyboard focus
/// (whichever came last), and with neither, the stage played last on this level. A pointer that
/// has not moved since the screen appeared points at nothing: it only rests where the last
/// screen's button was.
/// </summary>
public sealed class StageStatsLine : VantaBehavior
{
    public Label? _label;
    public StageButton?[]? _buttons;

    /// <summary>The control with the keyboard focus now, if any; unset, the focus is not followed.</summary>
    public Func<Control?>? FocusSource;

    /// <summary>The packaged stage played last (level, stage), if any.</summary>
    public Func<(int Level, int Stage)?>? LastPlayedSource;

    [NonCopied] private int _hovered = -1;
    [NonCopied] private int _focused = -1;
    [NonCopied] private int _shown = -1;
    [NonCopied] private Vec2 _pointerAtShow;
    [NonCopied] private bool _pointerMoved;

    /// <summary>The stage the line speaks of, or -1 when it only asks to pick one.</summary>
    public int ShownStage => _shown;

    public string Text => _label?.Text ?? "";

    /// <summary>Writes the line again from the store (a new showing, a new language).</summary>
    public void Refresh()
    {
        _pointerAtShow = World.Input.PointerPosition;
        _pointerMoved = false;
        _hovered = HoveredStage();
        _focused = FocusedStage();
        _shown = Choose(-1);
        Write();
    }

    protected override void OnTick()
    {
        if (!_pointerMoved && World.Input.PointerPosition != _pointerAtShow) _pointerMoved = true;
        int hovered = HoveredStage(), focused = FocusedStage();
        int latest = -1;
        if (focused != _focused && focused >= 0) latest = focused;
        if (hovered != _hovered && hovered >= 0) latest = hovered;
        _hovered = hovered;
        _focused = focused;
        int shown = Choose(latest);
        if (shown == _shown) return;
        _shown = shown;
        Write();
    }

    // What the player points at or moved to last wins; what they left no longer counts.
    private int Choose(int latest)
    {
        if (latest >= 0) return latest;
        if (_shown >= 0 && (_shown == _hovered || _shown == _focused)) return _shown;
        if (_hovered >= 0) return _hovered;
        if (_focused >= 0) return _focused;
        return LastPlayed();
    }

    private void Write()
    {
        if (_label == null) return;
        int level = PXSaveUtil.GM.CurrentLevelIdx_____notReplaced;
        (string key, string text) = LineFor(level, _shown);
        // The text set's look too: each language has its own font.
        LabelText.ApplyWith(key, _label, text);
    }

    /// <summary>The text key and the line for stage <paramref name="stageIdx"/> of <paramref name="levelIdx"/>; a stage below 0 asks the player to pick one.</summary>
    public static (string Key, string Text) LineFor(int levelIdx, int stageIdx)
    {
        if (stageIdx < 0) return ("Select_StatsPick", LabelText.Find("Select_StatsPick")?.Text ?? "");
        StageStatsInfo? stats = PXSaveUtil.GetStageStats(levelIdx, stageIdx);
        if (stats == null) return ("Select_StatsNone", LabelText.Format("Select_StatsNone", stageIdx + 1));
        return ("Select_Stats", LabelText.Format("Select_Stats", stageIdx + 1, stats.PlaceNum, stats.TryNum, StageStats.FormatTime(stats.TimeMs), stats.ClearNum));
    }

    private int HoveredStage()
    {
        if (!_pointerMoved) return -1;
        foreach (StageButton? b in _buttons ?? [])
        {
            if (b == null || b._selfButton == null) continue;
            if (b._selfButton.State is ControlState.Highlighted or ControlState.Pressed) return b.StageIdx;
        }
        return -1;
    }

    private int FocusedStage()
    {
        Control? focus = FocusSource?.Invoke();
        if (focus == null) return -1;
        foreach (StageButton? b in _buttons ?? [])
        {
            if (b != null && ReferenceEquals(b._selfButton, focus)) return b.StageIdx;
        }
        return -1;
    }

    // The stage of the last play, when it was one of this level's.
    private int LastPlayed()
    {
        if (LastPlayedSource?.Invoke() is not { } played) return -1;
        bool here = played.Level == PXSaveUtil.GM.CurrentLevelIdx_____notReplaced && played.Stage >= 0 && played.Stage < (_buttons?.Length ?? 0);
        return here ? played.Stage : -1;
    }
}
