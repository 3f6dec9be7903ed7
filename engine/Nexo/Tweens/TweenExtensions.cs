using Nexo.Rendering;

namespace Nexo.Tweens;

/// <summary>
/// The tweens a component can start on transforms, rectangles and colours. Each returns a
/// <see cref="Tween"/> handle; the default easing is <see cref="Ease.OutQuad"/> and the tween
/// follows game time unless told <see cref="Tween.UseRealTime"/>.
/// </summary>
public static class TweenExtensions
{
    /// <summary>Moves the node to a world position.</summary>
    public static Tween TweenMove(this Transform transform, Vec3 target, float seconds)
    {
        TweenCore core = ForTransform(transform, TweenKind.Move, seconds);
        core.To3 = target;
        return new Tween(core);
    }

    /// <summary>Moves the node to a position relative to its parent.</summary>
    public static Tween TweenLocalMove(this Transform transform, Vec3 target, float seconds)
    {
        TweenCore core = ForTransform(transform, TweenKind.LocalMove, seconds);
        core.To3 = target;
        return new Tween(core);
    }

    /// <summary>Moves the node along its parent's x axis only; y and z are left as they are each frame.</summary>
    public static Tween TweenLocalMoveX(this Transform transform, float x, float seconds)
    {
        TweenCore core = ForTransform(transform, TweenKind.LocalMoveX, seconds);
        core.ToF = x;
        return new Tween(core);
    }

    /// <summary>
    /// Turns the node about its local z axis to <paramref name="degrees"/> the shortest way,
    /// across 0°/360° when that is shorter; a half turn goes counter-clockwise.
    /// </summary>
    public static Tween TweenLocalRotateZ(this Transform transform, float degrees, float seconds)
    {
        TweenCore core = ForTransform(transform, TweenKind.LocalRotateZ, seconds);
        core.ToF = degrees;
        return new Tween(core);
    }

    /// <summary>Scales the node to a local scale.</summary>
    public static Tween TweenScale(this Transform transform, Vec3 target, float seconds)
    {
        TweenCore core = ForTransform(transform, TweenKind.Scale, seconds);
        core.To3 = target;
        return new Tween(core);
    }

    /// <summary>Scales the node to the same local scale on all three axes.</summary>
    public static Tween TweenScale(this Transform transform, float target, float seconds) =>
        transform.TweenScale(new Vec3(target, target, target), seconds);

    /// <summary>Fades a renderer, a UI graphic or anything else with a colour to <paramref name="target"/>.</summary>
    public static Tween TweenColor(this IColorTarget colorTarget, Rgba target, float seconds)
    {
        ArgumentNullException.ThrowIfNull(colorTarget);
        // A component's tween lives in its world and dies with it; a plain colour holder lives as long as the world.
        World world = colorTarget is VantaBehavior c && c.Node != null ? c.World : World.Require();
        TweenCore core = world.Tweens.Create(TweenKind.Color, seconds, colorTarget, colorTarget as NexoObject);
        core.ColorTarget = colorTarget;
        core.ToColor = target;
        return new Tween(core);
    }

    /// <summary>Resizes a UI rectangle (its size delta) to <paramref name="target"/>.</summary>
    public static Tween TweenSize(this RectTransform rect, Vec2 target, float seconds)
    {
        ArgumentNullException.ThrowIfNull(rect);
        TweenCore core = rect.Node.World.Tweens.Create(TweenKind.Size, seconds, rect, rect.Node);
        core.Rect = rect;
        core.To2 = target;
        return new Tween(core);
    }

    /// <summary>Kills every tween running on this transform; returns how many.</summary>
    public static int KillTweens(this Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.Node.World.Tweens.KillAll(transform);
    }

    private static TweenCore ForTransform(Transform transform, TweenKind kind, float seconds)
    {
        ArgumentNullException.ThrowIfNull(transform);
        TweenCore core = transform.Node.World.Tweens.Create(kind, seconds, transform, transform.Node);
        core.Transform = transform;
        return core;
    }
}
