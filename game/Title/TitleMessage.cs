using Nexo;
using Nexo.UI;

namespace DQ.MZ.Title;

/// <summary>The start message's slow blink: its alpha follows |sin| of a phase that turns at a steady speed.</summary>
public sealed class TitleMessage : VantaBehavior
{
    public Label? _message;
    public float _speed = 2f;

    [NonCopied] private float _rad;

    protected override void OnTick()
    {
        if (_message == null) return;
        _message.Color = _message.Color.WithAlpha(MathF.Abs(MathF.Sin(_rad)));
        _rad = (_rad + _speed * Clock.Delta) % (MathF.PI * 2f);
    }
}
