/*
 * Maps linear progress to eased progress with stateless formulas; TweenCore.Shape calls Apply for
 * every ease but Curve, which it handles itself.
 */
namespace Nexo.Tweens;

/// <summary>The easing functions: progress 0..1 in, shaped progress out (0 at 0, 1 at 1).</summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;

    /// <summary>
    /// Does not clamp t; Ease.Curve and undefined values get the OutQuad formula.
    /// </summary>
    public static float Apply(Ease ease, float t) => ease switch
    {
        Ease.Linear => t,
        Ease.InQuad => t * t,
        Ease.OutQuad => t * (2f - t),
        Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t),
        Ease.InCubic => t * t * t,
        Ease.OutCubic => 1f - (1f - t) * (1f - t) * (1f - t),
        Ease.InOutCubic => t < 0.5f ? 4f * t * t * t : 1f - 4f * (1f - t) * (1f - t) * (1f - t),
        Ease.OutBack => OutBack(t),
        Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1f) * 0.5f,
        _ => t * (2f - t),
    };

    private static float OutBack(float t)
    {
        float u = t - 1f;
        // At t = 0, u is -1 and the terms cancel to 0; the result peaks near 1.1 at about t =
        // 0.58.
        return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u;
    }
}
