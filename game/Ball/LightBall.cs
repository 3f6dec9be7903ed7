using DQ.MZ.Common;
using DQ.MZ.DataModel;
using DQ.MZ.Game;
using DQ.MZ.StageEvaluate;
using DQ_Tool.Common.Singleton;
using Nexo;
using Nexo.Physics;
using Nexo.Rendering;

namespace DQ.MZ.Ball;

/// <summary>
/// A ball of light in play. Its launcher gives it the simulated path at a launch; the ball only
/// glides between the precomputed turning points at the ball speed and acts on the end the
/// simulation found: a burst in the goal, or it goes out.
/// </summary>
/// <remarks>
/// <list type="bullet">
/// <item>States: <see cref="LightBallState.STAY"/> on its launcher; <see cref="LightBallState.LAUNCH"/>
/// moving; <see cref="LightBallState.END_SIMULATE"/> at its last point (acted on in the next frame);
/// <see cref="LightBallState.END_ACTION"/> done. <see cref="Restore"/> brings any state back to STAY.</item>
/// <item>A ball tells its launcher about its end exactly once per launch, however its node is
/// switched off and on afterwards.</item>
/// <item>A ball launched without a usable path stays on its launcher, logs one warning and reports
/// itself finished in its next frame, so the run still ends.</item>
/// <item>A <c>Roop</c> path never ends: the ball goes round it until the try is stopped.</item>
/// </list>
/// </remarks>
public class LightBall : VantaBehavior
{
    /// <summary>The force that blows a resting ball's trail back behind its launch mark.</summary>
    public static readonly Vec3 RestingTrailForce = new(-3f, 0f, 0f);

    // Passing turning points in one frame is bounded by the frame's distance; this only stops a broken path.
    private const int MaxPointsPerFrame = 100_000;

    private static InstanceCache<MaterialManager> _materialManager;
    private static InstanceCache<PXTemplateManager> _templateManager;

    [NonCopied] private ParticleSystem? _particle;
    [NonCopied] private GoalEffect? _lightBallGoalEffect;
    [NonCopied] private float _speed;
    [NonCopied] private LauncherUnit? _launcherUnit;
    [NonCopied] private LightAttribute _attribute;
    [NonCopied] private Vec2 _originViewPosition;
    [NonCopied] private Vec2 _unitSize;
    [NonCopied] private Bounds _mainViewBounds;
    [NonCopied] private LightBallResult? _lightBallResult;
    [NonCopied] private LightBallState _state = LightBallState.STAY;
    [NonCopied] private int _nextMoveInfoIdx;
    [NonCopied] private Vec2 _currentPosition;
    [NonCopied] private Vec2 _currentProgress;
    [NonCopied] private Vec2 _nextPosition;
    [NonCopied] private bool _hasReported;

    public enum LightBallState
    {
        STAY = 0,
        LAUNCH = 1,
        END_SIMULATE = 2,
        END_ACTION = 3,
    }

    public LightBallState State => _state;

    public LightAttribute Attribute => _attribute;

    public LauncherUnit? LauncherUnit => _launcherUnit;

    public LightBallResult? LightBallResult => _lightBallResult;

    public ParticleSystem? Particle => _particle;

    public GoalEffect? GoalEffect => _lightBallGoalEffect;

    public float Speed => _speed;

    public int NextMoveInfoIdx => _nextMoveInfoIdx;

    /// <summary>Whether the ball has told its launcher about its end since the last launch.</summary>
    public bool HasReported => _hasReported;

    private static MaterialManager MM => _materialManager.Get();

    private static PXTemplateManager TM => _templateManager.Get();

    /// <summary>The colour-matching rule: <paramref name="attr1"/> the ball's colour, <paramref name="attr2"/> the unit's.</summary>
    public static bool IsMatchAttribute(LightAttribute attr1, LightAttribute attr2) => LightAttributeRule.IsMatch(attr1, attr2);

    public void Init(LauncherUnit launcherUnit)
    {
        _launcherUnit = launcherUnit;
        _attribute = launcherUnit.GetUnitAttribute();
        MatSet matSet = MM.GetMatSet(_attribute);
        _particle = Node.Get<ParticleSystem>();
        Renderer? ball = BallRenderer();
        if (ball != null) ball.Material = matSet.BallMaterial;
        if (_particle != null)
        {
            _particle.Material = matSet.ParticleMaterial;
            _particle.ForceOverLifetime = RestingTrailForce;
        }

        Node? template = TM.GetOriginObject(PXTemplateManagerKeyWord.LightBallEffect);
        if (template == null)
        {
            Log.Warning("LightBall: no template '" + PXTemplateManagerKeyWord.LightBallEffect + "'; the ball has no goal burst.");
            return;
        }
        Node effect = template.Copy(Node);
        TM.MakeToTemplateLocalTransform(effect.Transform, template.Transform);
        _lightBallGoalEffect = effect.Get<GoalEffect>();
        _lightBallGoalEffect?.HideEffect();
    }

    /// <summary>Puts the ball back on its launcher, ready for the next try.</summary>
    public void Restore(LauncherUnit launcherUnit)
    {
        _launcherUnit = launcherUnit;
        _state = LightBallState.STAY;
        _hasReported = false;
        _lightBallResult = null;
        Node.Active = true;
        _speed = 0f;
        _particle?.Stop();
        _lightBallGoalEffect?.HideEffect();
        Transform launcher = launcherUnit.Transform;
        Vec3 l = launcher.Position;
        float z = l.Z + (Transform.LossyScale.Z - launcher.LossyScale.Z) * 0.5f;
        Transform.Position = new Vec3(l.X, l.Y, z);
    }

    public virtual void Launch(float speed, Vec2 originViewPosition, Vec2 unitSize, Bounds mainViewBounds, LightBallResult? lightBallResult)
    {
        _speed = speed;
        _originViewPosition = originViewPosition;
        _unitSize = unitSize;
        _mainViewBounds = mainViewBounds;
        _lightBallResult = lightBallResult;
        _hasReported = false;
        if (lightBallResult == null || lightBallResult.MoveInfos.Count < 2)
        {
            Log.Warning("LightBall: the launcher on " + (_launcherUnit?.BelongPlate?.Node.Name ?? Node.Name) +
                        " has no simulated path; its ball stays on the launcher and counts as finished.");
            _lightBallResult = null;
            // Reported in the next frame, never from inside the launch that is still handing out paths.
            _state = LightBallState.END_SIMULATE;
            return;
        }
        _nextMoveInfoIdx = 1;
        SetNextSimulatedInfo(1);
        _particle?.Play();
        _state = LightBallState.LAUNCH;
    }

    public void SetForceParticle(bool isEnable)
    {
        if (_particle == null)
        {
            Log.Warning("LightBall Particle is null!");
            return;
        }
        _particle.ForceEnabled = isEnable;
    }

    public void PlayParticle()
    {
        if (_particle == null)
        {
            Log.Warning("LightBall Particle is null!");
            return;
        }
        _particle.Play();
    }

    public Vec2 GetWorldPos(Vec2i unitSpacePosition) =>
        _originViewPosition + new Vec2(unitSpacePosition.x * _unitSize.X, unitSpacePosition.y * _unitSize.Y);

    public void SetNextSimulatedInfo(int nextIdx)
    {
        List<LightBallMoveInfo> moves = _lightBallResult!.MoveInfos;
        LightBallMoveInfo a = moves[nextIdx - 1], b = moves[nextIdx];
        _currentProgress = new Vec2(a.Progress.x, a.Progress.y);
        _currentPosition = GetWorldPos(a.UnitInfoSpacePosition);
        _nextPosition = GetWorldPos(b.UnitInfoSpacePosition);
    }

    public void InitNextSimulatedInfo()
    {
        _nextMoveInfoIdx = 1;
        SetNextSimulatedInfo(1);
    }

    public bool UpdateNextSimulatedInfo()
    {
        _nextMoveInfoIdx++;
        if (_nextMoveInfoIdx < _lightBallResult!.MoveInfos.Count)
        {
            SetNextSimulatedInfo(_nextMoveInfoIdx);
            return true;
        }
        if (_lightBallResult.ResultState == LightBallResultState.Roop)
        {
            InitNextSimulatedInfo();
            return true;
        }
        return false;
    }

    public void CheckSimulatedRoute(Vec2 ballPosition)
    {
        OnCheckSimulatedRouteRecursive(ballPosition, out Vec2 newBallPosition, out bool existNext);
        float z = Transform.Position.Z;
        if (existNext)
        {
            Transform.Position = new Vec3(newBallPosition.X, newBallPosition.Y, z);
            return;
        }
        Transform.Position = new Vec3(_nextPosition.X, _nextPosition.Y, z);
        _state = LightBallState.END_SIMULATE;
    }

    /// <summary>
    /// Carries the ball past every turning point it overshot this frame, the overshoot going on
    /// along each new segment. Written as a loop: a long frame may pass many points.
    /// </summary>
    public void OnCheckSimulatedRouteRecursive(Vec2 ballPosition, out Vec2 newBallPosition, out bool existNext)
    {
        Vec2 p = ballPosition;
        for (int guard = 0; guard < MaxPointsPerFrame; guard++)
        {
            Vec2 seg = _nextPosition - _currentPosition;
            Vec2 rem = _nextPosition - p;
            if (Vec2.Dot(seg, rem) >= 0f)
            {
                newBallPosition = p;
                existNext = true;
                return;
            }
            float over = rem.Length();
            if (!UpdateNextSimulatedInfo())
            {
                newBallPosition = p;
                existNext = false;
                return;
            }
            p = _currentPosition + _currentProgress * over;
        }
        Log.Warning("LightBall: the path of " + Node.Name + " passed " + MaxPointsPerFrame + " points in one frame; the ball ends there.");
        newBallPosition = p;
        existNext = false;
    }

    public void ActOnResult()
    {
        _state = LightBallState.END_ACTION;
        if (_lightBallResult == null)
        {
            // No path: it never left the launcher, but the run must still hear that it is over.
            Report(byGoal: false);
            return;
        }
        switch (_lightBallResult.ResultState)
        {
            case LightBallResultState.ReachGoal:
                FinishByGoal();
                break;
            case LightBallResultState.Destroyed:
                FinishByDestroy();
                break;
        }
    }

    public void FinishByGoal()
    {
        _state = LightBallState.END_ACTION;
        Report(byGoal: true);
        if (_lightBallGoalEffect == null) return;
        Rgba color = _launcherUnit?.UnitAttributeRenderer?.Material?.Color ?? Rgba.White;
        _lightBallGoalEffect.FireEffect(color, true);
    }

    public void FinishByDestroy()
    {
        _state = LightBallState.END_ACTION;
        Report(byGoal: false);
        _lightBallGoalEffect?.HideEffect();
        Node.Active = false;
    }

    protected override void OnTick()
    {
        switch (_state)
        {
            case LightBallState.STAY:
            case LightBallState.END_ACTION:
                return;
            case LightBallState.END_SIMULATE:
                ActOnResult();
                break;
            case LightBallState.LAUNCH:
            {
                Vec3 at = Transform.Position;
                CheckSimulatedRoute(new Vec2(at.X, at.Y) + _currentProgress * (Clock.Delta * _speed));
                break;
            }
        }
        if (!Node.ActiveInHierarchy || _lightBallResult == null) return;
        Vec3 p = Transform.Position;
        Vec3 min = _mainViewBounds.Min, max = _mainViewBounds.Max;
        if (p.X < min.X || p.Y > max.Y || p.X > max.X || p.Y < min.Y) FinishByDestroy();
    }

    private void Report(bool byGoal)
    {
        if (_hasReported) return;
        _hasReported = true;
        if (_launcherUnit == null || !_launcherUnit.IsAlive) return;
        if (byGoal) _launcherUnit.DoneLightBallByGoal();
        else _launcherUnit.DoneLightBallByDestroyed();
    }

    private Renderer? BallRenderer()
    {
        foreach (VantaBehavior c in Node.Components)
        {
            if (c is Renderer r && c is not ParticleSystem && c.IsAlive) return r;
        }
        return null;
    }
}
