using DQ_Tool.Common.Singleton;
using DQ_Tool.Common.Utility;
using DQ_Tool.UI;
using Nexo;
using Nexo.Platform;

namespace DQ.MZ.Common;

/// <summary>
/// The game's screen switcher: a fade out before the switch and a fade in after it (a cut to the
/// result colour when the result screen comes next), the analytics event and a release of unused
/// resources at the swap, and one log line per completed switch.
/// </summary>
public sealed class PXSceneManager : BaseSceneManager<PXSceneManager>
{
    /// <summary>Colour of the cut into the result screen.</summary>
    public Rgba _resultHide = Rgba.White;

    /// <summary>Fade-in duration into the result screen.</summary>
    public float _resultDuration = 0.6f;

    /// <summary>The screen that gets the cut instead of a fade (the result screen); none for none.</summary>
    public BaseScene? _resultScene;

    private static InstanceCache<PXFadeManager> _fade;
    private static InstanceCache<EventTracker> _etm;

    private static PXFadeManager Fade => _fade.Get();

    protected override void OnCreate()
    {
        base.OnCreate();
        SceneChanged += LogChange;
    }

    private bool IsResult(BaseScene next) => _resultScene.Exists() && ReferenceEquals(next, _resultScene);

    public override void OnChangeSceneBefore(BaseScene? current, BaseScene next, Action? onComplete)
    {
        if (IsResult(next)) Fade.FadeOut(_resultHide, 0f, onComplete);
        else Fade.FadeOut(onComplete);
    }

    public override void OnChangeScene(BaseScene? current, BaseScene next, Action? onComplete)
    {
        if (current.Exists()) DisableScene(current);
        EnableScene(next);
        _etm.Get().TrackSceneChange(current, next);
        if (AppServices.IsSet) AppServices.Current.ReleaseUnusedResources();
        EventUtility.SafeInvokeAction(onComplete);
    }

    public override void OnChangeSceneAfter(BaseScene? current, BaseScene next, Action? onComplete)
    {
        if (IsResult(next)) Fade.FadeIn(_resultDuration, onComplete);
        else Fade.FadeIn(onComplete);
    }

    private static void LogChange(BaseScene? from, BaseScene to) =>
        Log.Info(from == null ? "scene: start " + to.GetType().Name : "scene: " + from.GetType().Name + " -> " + to.GetType().Name);
}
