using DQ.MZ.Common;
using DQ_Tool.Common.Singleton;
using Nexo;
using Nexo.Rendering;

namespace DQ.MZ.Ball;

/// <summary>
/// A decorative ball orbiting a level's button: its particles and speed grow by one release
/// group at a time with the stages cleared, and every select ball orbits by the shared phase.
/// </summary>
public class SelectBall : VantaBehavior
{
    internal float _radius = 1f;
    internal float _xSpeed = 1f;
    internal float _ySpeed = 1f;

    [NonCopied] protected float _actXSpeed;
    [NonCopied] protected float _actYSpeed;
    [NonCopied] protected float _phase;
    [NonCopied] protected ParticleSystem? _particle;

    private static InstanceCache<RadianSyncManager> _radianSync;

    public float ActXSpeed => _actXSpeed;

    public float ActYSpeed => _actYSpeed;

    public float Phase => _phase;

    private static RadianSyncManager RSM => _radianSync.Get();

    protected override void OnSpawn()
    {
        GetParticle();
        _phase = Rng.Range(0f, RadianSyncManager.TwoPi);
    }

    public virtual void GetParticle() => _particle = Node.Get<ParticleSystem>();

    /// <summary>Sets particles and speeds from the cleared stages of level <paramref name="stageIdx"/>.</summary>
    public virtual void UpdateParticle(int stageIdx)
    {
        int n = PXSaveUtil.GetClearStageNum(stageIdx);
        int r = PXSaveUtil.GM.ReleaseNum;
        if (r < 1)
        {
            Log.Warning("SelectBall: ReleaseNum " + r + " cannot group stages; 1 is used.");
            r = 1;
        }
        int rate = Math.Min(n / r * r + 10, PXSaveUtil.GM.MaxParticleNum);
        if (_particle != null) _particle.EmissionRate = rate;
        _actXSpeed = MathF.Round(rate * 0.02f + _xSpeed, MidpointRounding.ToEven);
        _actYSpeed = MathF.Round(rate * 0.03f + _ySpeed, MidpointRounding.ToEven);
    }

    public virtual void SetActiveParicle(bool isActive)
    {
        if (_particle == null) return;
        if (isActive) _particle.Play();
        else _particle.Stop();
    }

    protected override void OnTick()
    {
        float rad = RSM.Rad;
        Transform.LocalPosition = new Vec3(_radius * MathF.Cos(_actXSpeed * rad), _radius * MathF.Sin(_actYSpeed * rad + _phase), 0f);
    }
}
