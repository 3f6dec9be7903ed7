using Nexo;
using Nexo.UI;

namespace DQ.MZ.Scenes.Ui;

/// <summary>Slides a switch's knob to the side of its toggle's state: right while on, left while off.</summary>
public sealed class SwitchKnob : VantaBehavior
{
    /// <summary>Seconds the knob takes from one end to the other.</summary>
    public const float TravelSeconds = 0.12f;

    [NonCopied] private float _at = -1f;

    public Toggle? Toggle { get; set; }

    /// <summary>The knob: its horizontal anchors are driven from 0 (off) to 1 (on) across its parent.</summary>
    public RectTransform? Knob { get; set; }

    /// <summary>Where the knob is now, 0 (off) to 1 (on).</summary>
    public float Position => Math.Max(_at, 0f);

    protected override void OnLateTick()
    {
        if (Toggle == null || Knob == null || !Toggle.IsAlive || !Knob.Node.IsAlive) return;
        float target = Toggle.IsOn ? 1f : 0f;
        // The first frame puts it in place; later changes travel.
        float next = _at < 0f ? target : MoveTowards(_at, target, Clock.UnscaledDelta / TravelSeconds);
        if (next == _at) return;
        _at = next;
        Knob.SetAnchors(new Vec2(next, 0.5f), new Vec2(next, 0.5f));
    }

    private static float MoveTowards(float from, float to, float step) =>
        MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;
}
