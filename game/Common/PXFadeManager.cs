using DQ_Tool.Common.Singleton;
using DQ_Tool.Common.Utility;
using Nexo;
using Nexo.Tweens;
using Nexo.UI;

namespace DQ.MZ.Common;

/// <summary>
/// Covers and uncovers the screen with a full-screen image. While the cover catches the pointer,
/// nothing under it can be touched; keys are held back by <see cref="IsCovering"/>.
/// </summary>
public sealed class PXFadeManager : LocalSingletonVantaBehavior<PXFadeManager>
{
    /// <summary>The cover; may be absent, and then every fade completes at once.</summary>
    public Image? _hideImage;

    public Rgba _normalColor = Rgba.Black;

    public float _normalDuration = 0.25f;

    /// <summary>Whether the cover is up or moving, so input must wait.</summary>
    public bool IsCovering => _hideImage.Exists() && _hideImage.HitTarget;

    protected override void OnBegin()
    {
        base.OnBegin();
        if (_hideImage.Exists()) _hideImage.HitTarget = false;
    }

    public void FadeOut(Action? onComplete) => FadeOut(_normalColor, _normalDuration, onComplete);

    /// <summary>Covers the screen in <paramref name="fadeColor"/> (its alpha is not used) over <paramref name="duration"/> seconds.</summary>
    public void FadeOut(Rgba fadeColor, float duration, Action? onComplete)
    {
        if (!_hideImage.Exists())
        {
            EventUtility.SafeInvokeAction(onComplete);
            return;
        }
        _hideImage.HitTarget = true;
        _hideImage.Color = new Rgba(fadeColor.r, fadeColor.g, fadeColor.b, 0f);
        _hideImage.TweenColor(new Rgba(fadeColor.r, fadeColor.g, fadeColor.b, 1f), duration)
            .OnComplete(() => EventUtility.SafeInvokeAction(onComplete));
    }

    public void FadeIn(Action? onComplete) => FadeIn(_normalDuration, onComplete);

    /// <summary>Uncovers the screen over <paramref name="duration"/> seconds; the pointer passes again once it is clear.</summary>
    public void FadeIn(float duration, Action? onComplete)
    {
        if (!_hideImage.Exists())
        {
            EventUtility.SafeInvokeAction(onComplete);
            return;
        }
        Image image = _hideImage;
        image.TweenColor(new Rgba(0f, 0f, 0f, 0f), duration).OnComplete(() =>
        {
            if (image.Exists()) image.HitTarget = false;
            EventUtility.SafeInvokeAction(onComplete);
        });
    }
}
