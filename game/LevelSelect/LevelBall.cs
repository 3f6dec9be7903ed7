using DQ.MZ.Common;
using Nexo;
using Nexo.UI;

namespace DQ.MZ.LevelSelect;

/// <summary>
/// One level's ball on the level select: a glowing disc in the level's colour whose halo grows by
/// one release group at a time with the stages cleared, a lock while the level is shut, and a
/// gentle pulse while the screen is shown.
/// </summary>
public sealed class LevelBall : VantaBehavior
{
    public Image? _core;
    public Image? _halo;
    public Image? _lock;
    public Label? _number;
    public Rgba _lockedColor = new(0.35f, 0.4f, 0.55f, 1f);

    [NonCopied] private bool _glowing;
    [NonCopied] private float _haloAlpha = 0.4f;
    [NonCopied] private float _phase;

    public bool IsLocked { get; private set; }

    /// <summary>Cleared share of the level, 0 … 1, by whole release groups.</summary>
    public float Progress { get; private set; }

    public void UpdateBall(int levelIdx)
    {
        GameParameterManager gm = PXSaveUtil.GM;
        LevelSaveInfo? info = PXSaveUtil.GetLevelSaveInfo(levelIdx);
        IsLocked = info == null || info.State is LevelState.Null or LevelState.Locked;
        int stages = Math.Max(gm.StageNum_____notReplaced, 1);
        int group = Math.Max(gm.ReleaseNum, 1);
        int cleared = PXSaveUtil.GetClearStageNum(levelIdx);
        Progress = Math.Clamp((float)(cleared / group * group) / stages, 0f, 1f);
        Rgba colour = IsLocked ? _lockedColor : gm.GetLevelColorSet_____notReplaced(levelIdx)?.Back ?? Rgba.White;
        if (_core != null) _core.Color = colour;
        _haloAlpha = 0.25f + 0.55f * Progress;
        if (_halo != null) _halo.Color = colour.WithAlpha(_haloAlpha);
        if (_lock != null) _lock.Node.Active = IsLocked;
        if (_number != null) _number.Text = (levelIdx + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void SetActiveGlow(bool isActive) => _glowing = isActive;

    protected override void OnTick()
    {
        if (!_glowing || _halo == null) return;
        _phase = (_phase + Clock.Delta * 2.2f) % (MathF.PI * 2f);
        float s = 1f + 0.06f * MathF.Sin(_phase);
        _halo.Transform.LocalScale = new Vec3(s, s, 1f);
    }
}
