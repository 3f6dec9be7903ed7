using Nexo;
using Nexo.Rendering;

namespace DQ.MZ.Scenes.Board;

/// <summary>
/// Sizes a ball's trail to the ball: its particles live in the world, so their size follows the
/// ball's world size, which depends on the board of the stage.
/// </summary>
public sealed class TrailScaler : VantaBehavior
{
    /// <summary>Particle size at birth as a share of the ball's width.</summary>
    internal float _share = 0.55f;

    /// <summary>Start speed of the particles as a share of the ball's width per second.</summary>
    internal float _speedShare = 0.35f;

    [NonCopied] private float _lastWidth = -1f;

    protected override void OnLateTick()
    {
        ParticleSystem? trail = Node.Get<ParticleSystem>();
        if (trail == null) return;
        float width = MathF.Abs(Transform.LossyScale.X);
        if (width == _lastWidth) return;
        _lastWidth = width;
        trail.StartSize = new ValueRange(width * _share * 0.7f, width * _share);
        trail.StartSpeed = new ValueRange(0f, width * _speedShare);
        trail.ShapeRadius = width * 0.2f;
    }
}
