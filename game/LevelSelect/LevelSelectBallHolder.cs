using DQ.MZ.Common;
using Nexo;
using Nexo.Tweens;
using Nexo.UI;

namespace DQ.MZ.LevelSelect;

/// <summary>
/// The row of level balls: one per level, the focused one in the middle. A focus move slides every
/// ball's parent to its place; the completion runs once, after the last slide has ended.
/// </summary>
public sealed class LevelSelectBallHolder : VantaBehavior
{
    public LevelBall?[]? _balls;
    public Node?[]? _ballParents;
    public float _distanceOfBall = 420f;
    public float _duration = 0.3f;

    [NonCopied] private int _currentLevelidx;
    [NonCopied] private float[]? _baseX;

    public int GetIdx() => _currentLevelidx;

    public void FocusAt(int levelIdx, float duration, Action? onComplete)
    {
        _currentLevelidx = levelIdx;
        if (duration < 0f) duration = _duration;
        Node?[] parents = _ballParents ?? [];
        // Every parent is built at the row's centre; slides are offsets from there.
        if (_baseX == null || _baseX.Length != parents.Length)
        {
            _baseX = new float[parents.Length];
            for (int i = 0; i < parents.Length; i++) _baseX[i] = parents[i].Exists() ? parents[i]!.Transform.LocalPosition.X : 0f;
        }
        int pending = 0;
        foreach (Node? p in parents) if (p.Exists()) pending++;
        if (pending == 0)
        {
            onComplete?.Invoke();
            return;
        }
        // Counted by completions: the slides may end in any order.
        for (int i = 0; i < parents.Length; i++)
        {
            Node? parent = parents[i];
            if (!parent.Exists()) continue;
            parent.Transform.KillTweens();
            parent.Transform.TweenLocalMoveX(_baseX[i] + (i - levelIdx) * _distanceOfBall, duration).OnComplete(() =>
            {
                if (--pending == 0) onComplete?.Invoke();
            });
        }
    }

    public void FocusLeft(float duration, Action? onComplete) => FocusAt(_currentLevelidx - 1, duration, onComplete);

    public void FocusRight(float duration, Action? onComplete) => FocusAt(_currentLevelidx + 1, duration, onComplete);

    /// <summary>Each ball shows its level's progress and whether it is open.</summary>
    public void UpdateBalls()
    {
        if (_balls == null) return;
        for (int i = 0; i < _balls.Length; i++) _balls[i]?.UpdateBall(i);
    }

    public void SetActiveBalls(bool isActive)
    {
        if (_balls == null) return;
        foreach (LevelBall? ball in _balls) ball?.SetActiveGlow(isActive);
    }
}
