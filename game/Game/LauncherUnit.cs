using System.Collections;
using DQ.MZ.Ball;
using DQ.MZ.Common;
using DQ.MZ.DataModel;
using DQ.MZ.StageEvaluate;
using Nexo;
using Nexo.Physics;

namespace DQ.MZ.Game;

/// <summary>
/// A launcher: its arrow shows the colour and the heading, its light ball rests on it and flies
/// the simulated path at a launch.
/// </summary>
/// <remarks>
/// Ready (ball resting, trail blown back, arrow bouncing) after creation and after every
/// <see cref="RestoreUnit"/>; running (arrow still, ball travelling) after <see cref="LaunchUnit"/>.
/// The ball reports its end once through <see cref="DoneLightBallByGoal"/> or
/// <see cref="DoneLightBallByDestroyed"/>; the plate counts these reports.
/// </remarks>
public sealed class LauncherUnit : PlateUnit
{
    internal LaunchMark? _launchMark;
    internal LightBall? _lightBall;

    // Tells a launch apart from the next one, so a late report of an ended launch is dropped.
    [NonCopied] private int _launchSerial;

    public LaunchMark? LaunchMark => _launchMark;

    public LightBall? LightBall => _lightBall;

    private static float BallScale => GM.LightBallRelativeScale;

    public override void InitUnit(Plate belongPlate, UnitInfo unitInfo)
    {
        _unitAttributeRenderer = _launchMark?.SelfRenderer;
        base.InitUnit(belongPlate, unitInfo);
        float r = BallScale;
        if (_launchMark != null)
        {
            TakeTemplatePlacement(_launchMark.Transform, PXTemplateManagerKeyWord.LauncherMark);
            LayOutOnMark(_launchMark.Transform, r);
            _launchMark.Init();
            _launchMark.SetEnableBounce(true);
        }
        else
        {
            Log.Warning("LauncherUnit on " + Node.Name + " has no launch mark; its colour does not show.");
        }
        if (_lightBall != null)
        {
            TakeTemplatePlacement(_lightBall.Transform, PXTemplateManagerKeyWord.LightBall);
            _lightBall.Transform.LocalScale = new Vec3(r, r, r);
            _lightBall.Init(this);
        }
        else
        {
            Log.Warning("LauncherUnit on " + Node.Name + " has no light ball; it fires nothing.");
        }
    }

    public override void InitGoalEffect()
    {
        _goalEffect = CreateEffect(PXTemplateManagerKeyWord.LauncherMarkEffect);
        if (_goalEffect != null) LayOutOnMark(_goalEffect.Transform, BallScale);
    }

    public override void LaunchUnit(float speed, Vec2 originViewPosition, Vec2 unitSize, Bounds mainViewBounds, List<LightBallResult>? lightBallResults)
    {
        _launchSerial++;
        if (_lightBall == null)
        {
            // Nothing flies, yet the plate waits for this launcher: count it finished in the next frame.
            _launchMark?.SetEnableBounce(false);
            StartRoutine(ReportWithoutBall(_launchSerial));
            return;
        }
        float r = BallScale;
        _lightBall.Transform.LocalScale = new Vec3(r, r, r);
        _lightBall.SetForceParticle(false);
        _launchMark?.SetEnableBounce(false);
        _lightBall.Launch(speed, originViewPosition, unitSize, mainViewBounds, FindResult(lightBallResults));
    }

    /// <summary>The first result fired from this launcher's cell: its plate's cell and its own unit cell.</summary>
    public LightBallResult? FindResult(List<LightBallResult>? lightBallResults)
    {
        if (lightBallResults == null || BelongPlate == null) return null;
        Vec2i platePos = BelongPlate.PlateTransform.Position;
        Vec2i unitPos = _selfUnitInfo.Position;
        foreach (LightBallResult? result in lightBallResults)
        {
            if (result != null && result.OriginPlateTransform.Position == platePos && result.OriginUnitPosition == unitPos) return result;
        }
        return null;
    }

    private IEnumerator ReportWithoutBall(int serial)
    {
        yield return null;
        // A restore in between ended that launch.
        if (serial == _launchSerial) DoneLightBallByDestroyed();
    }

    public override void RestoreUnit()
    {
        _launchSerial++;
        if (_lightBall != null)
        {
            _lightBall.Restore(this);
            float r = BallScale;
            _lightBall.Transform.LocalScale = new Vec3(r, r, r);
            _lightBall.SetForceParticle(true);
            _lightBall.PlayParticle();
        }
        if (_launchMark != null)
        {
            _launchMark.Node.Active = true;
            _launchMark.SetEnableBounce(true);
        }
    }

    public override void OnBeginDrag() => _lightBall?.SetForceParticle(false);

    public override void OnEndDrag() => _lightBall?.SetForceParticle(true);

    public void DoneLightBallByGoal() => BelongPlate?.DoneActionBall();

    public void DoneLightBallByDestroyed() => BelongPlate?.DoneActionBall();

    /// <summary>The firing direction on the board: (cos θ, sin θ), θ the plate's turn plus the unit's heading in degrees.</summary>
    public Vec2 GetLaunchVector()
    {
        float plate = BelongPlate?.PlateTransform.Rotation ?? 0f;
        float theta = (plate + _selfUnitInfo.Rotation) * (MathF.PI / 180f);
        return new Vec2(MathF.Cos(theta), MathF.Sin(theta));
    }

    private static void LayOutOnMark(Transform t, float r)
    {
        t.LocalScale = new Vec3(r, r, r);
        t.LocalPosition = new Vec3(0.5f * r, 0f, 0f);
    }
}
