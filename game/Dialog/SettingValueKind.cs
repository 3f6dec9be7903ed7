namespace DQ.MZ.Dialog;

/// <summary>Which whole-number setting a <see cref="SettingValueController"/> drives.</summary>
public enum SettingValueKind
{
    DragThreshold,
    BallSpeed,
    BloomIntensity,
}
