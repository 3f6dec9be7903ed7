using Nexo;
using Nexo.Rendering;

namespace DQ.MZ.Game;

/// <summary>The arrow of a launcher: it shows the launcher's colour and bounces while the ball waits on it.</summary>
public sealed class LaunchMark : ArrowBouncer
{
    [Wired] internal Renderer? _selfRenderer;

    [Nexo.NonCopied] private bool _isEnableBounce;

    public Renderer? SelfRenderer => _selfRenderer;

    public bool IsEnableBounce => _isEnableBounce;

    /// <summary>The rest position is taken by <see cref="Init"/>, after the launcher has laid the mark out.</summary>
    protected override void OnSpawn()
    {
    }

    /// <summary>Takes the current local position as the rest position, with bouncing off.</summary>
    public void Init()
    {
        _baseLocalPos = Transform.LocalPosition;
        _isEnableBounce = false;
    }

    public void SetEnableBounce(bool isEnable) => _isEnableBounce = isEnable;

    protected override void OnTick()
    {
        if (_isEnableBounce) Bounce();
        else Transform.LocalPosition = _baseLocalPos;
    }
}
