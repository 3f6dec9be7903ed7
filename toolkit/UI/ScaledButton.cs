using Nexo;
using Nexo.Input;
using Nexo.Tweens;

namespace DQ_Tool.UI;

/// <summary>
/// Shrinks its control to 90 % while the left button holds it down and grows it back on
/// release. Mirrored controls (a negative scale) stay mirrored.
/// </summary>
public class ScaledButton : VantaBehavior, IPointerDownHandler, IPointerUpHandler
{
    public const float PressedScale = 0.9f;
    public const float ReleasedScale = 1f;
    public const float ScaleDuration = 0.2f;

    [NonCopied] private RectTransform? _selfRectT;
    [NonCopied] private Tween _tween;
    [NonCopied] private bool _isPressed;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        _isPressed = true;
        ScaleTo(PressedScale);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        _isPressed = false;
        ScaleTo(ReleasedScale);
    }

    protected override void OnSpawn()
    {
        base.OnSpawn();
        _selfRectT = Node.Rect;
        if (_selfRectT == null) Log.Warning("ScaledButton on '" + Node.Name + "' is not on a UI node; it will not scale.");
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        // A screen switched off mid-press never sends the release; come back full size.
        if (!_isPressed || !HasRect) return;
        _isPressed = false;
        _tween.Kill();
        _selfRectT!.LocalScale = Target(ReleasedScale);
    }

    private void ScaleTo(float size)
    {
        if (!HasRect) return;
        // Two tweens on the same scale would fight each other; the newest press or release wins.
        _tween.Kill();
        _tween = _selfRectT!.TweenScale(Target(size), ScaleDuration);
    }

    /// <summary>The scale for <paramref name="size"/> with the current mirroring; a scale of 0 (growing in) counts as not mirrored.</summary>
    private Vec3 Target(float size)
    {
        Vec3 current = _selfRectT!.LocalScale;
        return new Vec3(size * Sign(current.X), size * Sign(current.Y), 1f);
    }

    private bool HasRect => _selfRectT != null && _selfRectT.Node.IsAlive;

    private static float Sign(float value) => value >= 0f || float.IsNaN(value) ? 1f : -1f;
}
