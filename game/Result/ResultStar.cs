/*
 * Animates one star of the result. AttachStar starts FadeStar as a routine, which shrinks or grows
 * and fades in the image over _duration seconds, then runs the callback that marks the star
 * awarded, plays the sound and tells the caller. ResetStar hides the star again for a new showing.
 * Without an image or transform the timing and the callback still run.
 */
using System.Collections;
using DQ.MZ.Common;
using Nexo;
using Nexo.UI;

namespace DQ.MZ.Result;

/// <summary>One award star: it grows from its begin size to its end size while fading in, then chimes.</summary>
public sealed class ResultStar : VantaBehavior
{
    public Image? _starImg;
    public RectTransform? _starRectT;
    public float _beginSize = 420f;
    public float _endSize = 220f;
    public Rgba _starColor = Rgba.Hex("#FFD638");
    public float _duration = 0.35f;

    /// <summary>Set once the star has been awarded in this showing.</summary>
    public bool IsAwarded { get; private set; }

    /// <summary>
    /// Does not clamp t: from 420 to 220, 0.5 gives 320.
    /// </summary>
    public static float Leap(float min, float max, float t) => (max - min) * t + min;

    public void ResetStar()
    {
        IsAwarded = false;
        if (_starImg != null) _starImg.Color = Rgba.Clear;
        SetSize(_endSize);
    }

    public void AttachStar(Action? onComplete)
    {
        StartRoutine(FadeStar(() =>
        {
            IsAwarded = true;
            if (PXAudioManager.CheckExistInstance()) PXAudioManager.GetInstance().PlaySE(PXAudioManagerKeyWord.Select1);
            onComplete?.Invoke();
        }));
    }

    private IEnumerator FadeStar(Action onComplete)
    {
        SetSize(_beginSize);
        if (_starImg != null) _starImg.Color = Rgba.Clear;
        float t = 0f;
        // A duration of zero or less skips the loop, so the star completes without waiting a
        // frame.
        while (t < _duration)
        {
            float ratio = t / _duration;
            SetSize(Leap(_beginSize, _endSize, ratio));
            if (_starImg != null) _starImg.Color = _starColor.WithAlpha(ratio);
            t += Clock.Delta;
            yield return null;
        }
        // The last pass has a ratio below 1, so the exact end size and full colour are set here.
        SetSize(_endSize);
        if (_starImg != null) _starImg.Color = _starColor;
        onComplete();
    }

    private void SetSize(float side)
    {
        if (_starRectT != null) _starRectT.SizeDelta = new Vec2(side, side);
    }
}
