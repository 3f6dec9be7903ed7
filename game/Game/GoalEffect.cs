using System.Collections;
using DQ.MZ.Common;
using Nexo;
using Nexo.Curves;
using Nexo.Rendering;
using Nexo.Routines;

namespace DQ.MZ.Game;

/// <summary>
/// The burst of light when a ball reaches its goal, and the flash of every unit after a clear
/// with full marks: two frames grow and fade by three curves, then the effect hides itself.
/// </summary>
/// <remarks>
/// Hidden after creation. <see cref="FireEffect"/> shows it and runs one burst; the burst ends
/// hidden. A new burst, <see cref="HideEffect"/>, or the effect being switched off (its ball or
/// plate goes away mid-burst) cuts a running burst short and hides it.
/// </remarks>
public sealed class GoalEffect : VantaBehavior
{
    /// <summary>The depth a fired burst moves to, in front of every plate and ball.</summary>
    public const float FireDepth = -20f;

    internal SpriteRenderer? _outFrameRenderer;
    internal SpriteRenderer? _inFrameRenderer;
    internal AnimationCurve? _effectScaleAnimation;
    internal AnimationCurve? _effectInFrameAlphaAnimation;
    internal AnimationCurve? _effectOutFrameAlphaAnimation;

    [NonCopied]
    private Routine? _onFireEffect;

    /// <summary>True while a burst runs.</summary>
    public bool IsFiring => _onFireEffect is { IsRunning: true };

    public SpriteRenderer? OutFrameRenderer => _outFrameRenderer;

    public SpriteRenderer? InFrameRenderer => _inFrameRenderer;

    public void HideEffect()
    {
        StopBurst();
        Node.Active = false;
        SetFramesActive(false);
    }

    public void FireEffect(Rgba fireColor, bool isPlaySE)
    {
        StopBurst();
        Vec3 p = Transform.Position;
        Transform.Position = new Vec3(p.X, p.Y, FireDepth);
        if (_outFrameRenderer != null) _outFrameRenderer.Color = fireColor;
        if (_inFrameRenderer != null) _inFrameRenderer.Color = fireColor;
        Node.Active = true;
        SetFramesActive(true);
        if (isPlaySE) BoardSounds.PlaySE(PXAudioManagerKeyWord.ReachGoal);
        if (!Node.ActiveInHierarchy)
        {
            // Its ball or plate is hidden: there is nothing to see, so it stays hidden.
            HideEffect();
            return;
        }
        _onFireEffect = StartRoutine(OnFireEffect(_effectScaleAnimation, _effectInFrameAlphaAnimation, _effectOutFrameAlphaAnimation));
    }

    public void SetValue(float scale, float inAlpha, float outAlpha)
    {
        Transform.LocalScale = new Vec3(scale, scale, 1f);
        if (_inFrameRenderer != null) _inFrameRenderer.Color = _inFrameRenderer.Color.WithAlpha(inAlpha);
        if (_outFrameRenderer != null) _outFrameRenderer.Color = _outFrameRenderer.Color.WithAlpha(outAlpha);
    }

    public IEnumerator OnFireEffect(AnimationCurve? effectScale, AnimationCurve? inFrameAlpha, AnimationCurve? outFrameAlpha)
    {
        if (effectScale == null || inFrameAlpha == null || outFrameAlpha == null)
        {
            // Without its curves there is no burst to show: hide rather than stay lit.
            EndBurst();
            yield break;
        }
        float overAllDuration = effectScale.EndTime;
        float inFrameDuration = inFrameAlpha.EndTime;
        float outFrameDuration = outFrameAlpha.EndTime;
        float beginTime = Clock.Time;
        if (overAllDuration <= 0f)
        {
            EndBurst();
            yield break;
        }
        while (Clock.Time <= beginTime + overAllDuration)
        {
            float t = (Clock.Time - beginTime) / overAllDuration;
            SetValue(effectScale.Evaluate(t * overAllDuration), inFrameAlpha.Evaluate(t * inFrameDuration), outFrameAlpha.Evaluate(t * outFrameDuration));
            yield return null;
        }
        SetValue(effectScale.Evaluate(overAllDuration), inFrameAlpha.Evaluate(inFrameDuration), outFrameAlpha.Evaluate(outFrameDuration));
        EndBurst();
    }

    private void EndBurst()
    {
        _onFireEffect = null;
        Node.Active = false;
        SetFramesActive(false);
    }

    protected override void OnDisabled()
    {
        // A burst frozen half-way would show again when its node comes back.
        if (_onFireEffect == null) return;
        StopBurst();
        SetFramesActive(false);
    }

    private void StopBurst()
    {
        if (_onFireEffect != null) StopRoutine(_onFireEffect);
        _onFireEffect = null;
    }

    private void SetFramesActive(bool active)
    {
        if (_outFrameRenderer != null && _outFrameRenderer.IsAlive) _outFrameRenderer.Node.Active = active;
        if (_inFrameRenderer != null && _inFrameRenderer.IsAlive) _inFrameRenderer.Node.Active = active;
    }
}
