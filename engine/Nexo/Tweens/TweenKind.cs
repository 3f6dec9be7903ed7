namespace Nexo.Tweens;

/// <summary>What a tween drives.</summary>
internal enum TweenKind
{
    Move,
    LocalMove,
    LocalMoveX,
    LocalRotateZ,
    Scale,
    Color,
    Size,
}
