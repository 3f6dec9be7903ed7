using DQ.MZ.Common;
using DQ_Tool.Common.Singleton;
using Nexo;

namespace DQ.MZ.Game;

/// <summary>
/// A small bounce about a rest position, in step with every other animated element of the scene
/// (the shared phase of <see cref="RadianSyncManager"/>). The bounce never goes below the rest
/// position along either axis.
/// </summary>
public class ArrowBouncer : VantaBehavior
{
    internal float _speed = 1f;
    internal Vec2 _bounceV;
    internal float _offsetZ;

    [NonCopied] protected Vec3 _baseLocalPos;

    private static InstanceCache<RadianSyncManager> _radianSync;

    public Vec3 BaseLocalPos => _baseLocalPos;

    protected static RadianSyncManager RSM => _radianSync.Get();

    protected override void OnSpawn() => _baseLocalPos = Transform.LocalPosition;

    protected override void OnTick() => Bounce();

    /// <summary>The rest position plus the bounce of the shared phase.</summary>
    protected void Bounce()
    {
        float rho = RSM.Rad;
        Transform.LocalPosition = _baseLocalPos + new Vec3(
            _bounceV.X * MathF.Abs(MathF.Cos(_speed * rho)),
            _bounceV.Y * MathF.Abs(MathF.Sin(_speed * rho)),
            _offsetZ);
    }
}
