namespace Nexo.Tweens;

/// <summary>How a tween's progress is shaped over its duration.</summary>
public enum Ease
{
    /// <summary>Fast start, gentle stop: the default of every tween.</summary>
    OutQuad,
    Linear,
    InQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,

    /// <summary>Overshoots the target a little and settles back.</summary>
    OutBack,
    InOutSine,

    /// <summary>Shaped by an <see cref="Curves.AnimationCurve"/> given with <see cref="Tween.SetEase(Curves.AnimationCurve?)"/>.</summary>
    Curve,
}
