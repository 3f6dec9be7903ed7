using Nexo.Curves;
using Nexo.Rendering;

namespace Nexo.Tweens;

/// <summary>
/// The state of one tween. Pooled by the runner: handles (<see cref="Tween"/>) carry the
/// <see cref="Version"/> they were given, and every end of a tween bumps it, so an old handle
/// can never reach the tween that reuses this object.
/// </summary>
internal sealed class TweenCore
{
    public int Version;
    public bool Running;
    public TweenKind Kind;

    /// <summary>What KillAll matches: the transform or the colour target.</summary>
    public object? Target;

    /// <summary>The object whose existence the tween needs; when it is gone the tween ends quietly.</summary>
    public NexoObject? Anchor;

    public Transform? Transform;
    public RectTransform? Rect;
    public IColorTarget? ColorTarget;

    public Vec3 From3, To3, EulerBase;
    public Vec2 From2, To2;
    public Rgba FromColor, ToColor;
    public float FromF, ToF, DeltaF;

    public float Duration, Delay, Elapsed;
    public bool Started, RealTime;
    public Ease Ease;
    public AnimationCurve? Curve;
    public Action? OnComplete;

    public void Reset()
    {
        Running = false;
        Target = null;
        Anchor = null;
        Transform = null;
        Rect = null;
        ColorTarget = null;
        Curve = null;
        OnComplete = null;
        Started = false;
        RealTime = false;
        Elapsed = 0f;
        Delay = 0f;
        Ease = Ease.OutQuad;
    }

    /// <summary>Ends the tween for every handle; the runner recycles it at its next fixed point.</summary>
    public void End()
    {
        Running = false;
        Version++;
    }

    public void CaptureStart()
    {
        switch (Kind)
        {
            case TweenKind.Move:
                From3 = Transform!.Position;
                break;
            case TweenKind.LocalMove:
                From3 = Transform!.LocalPosition;
                break;
            case TweenKind.LocalMoveX:
                FromF = Transform!.LocalPosition.X;
                break;
            case TweenKind.LocalRotateZ:
                EulerBase = Transform!.LocalEuler;
                FromF = EulerBase.Z;
                DeltaF = EulerMath.DeltaAngle(FromF, ToF);
                break;
            case TweenKind.Scale:
                From3 = Transform!.LocalScale;
                break;
            case TweenKind.Color:
                FromColor = ColorTarget!.Color;
                break;
            case TweenKind.Size:
                From2 = Rect!.SizeDelta;
                break;
        }
    }

    /// <summary>Sets the target to the eased progress <paramref name="e"/> (1 at the end; may overshoot).</summary>
    public void Apply(float e, bool done)
    {
        switch (Kind)
        {
            case TweenKind.Move:
                Transform!.Position = done ? To3 : From3 + (To3 - From3) * e;
                break;
            case TweenKind.LocalMove:
                Transform!.LocalPosition = done ? To3 : From3 + (To3 - From3) * e;
                break;
            case TweenKind.LocalMoveX:
            {
                Vec3 p = Transform!.LocalPosition;
                p.X = done ? ToF : FromF + (ToF - FromF) * e;
                Transform.LocalPosition = p;
                break;
            }
            case TweenKind.LocalRotateZ:
            {
                float z = done ? FromF + DeltaF : FromF + DeltaF * e;
                Transform!.LocalRotation = EulerMath.ToQuaternion(new Vec3(EulerBase.X, EulerBase.Y, z));
                break;
            }
            case TweenKind.Scale:
                Transform!.LocalScale = done ? To3 : From3 + (To3 - From3) * e;
                break;
            case TweenKind.Color:
                ColorTarget!.Color = done ? ToColor : Rgba.LerpUnclamped(FromColor, ToColor, e);
                break;
            case TweenKind.Size:
                Rect!.SizeDelta = done ? To2 : From2 + (To2 - From2) * e;
                break;
        }
    }

    public float Shape(float t)
    {
        if (Ease != Ease.Curve) return Easing.Apply(Ease, t);
        AnimationCurve? curve = Curve;
        if (curve == null || curve.KeyCount == 0) return t;
        // The curve is read over its own key span, whatever times its keys use.
        float start = curve.StartTime, end = curve.EndTime;
        return curve.Evaluate(start + t * (end - start));
    }
}
