using DQ.MZ.Dialog;
using DQ_Tool.Common.Singleton;
using DQ_Tool.Translate;
using DQ_Tool.UI;
using Nexo;

namespace DQ.MZ.Common;

/// <summary>
/// Base of every screen of the game: static access to the shared managers, the node of the
/// screen's 3D objects (shown and hidden with the screen), and <see cref="OnTranslate"/>, in which
/// a screen writes its texts. A screen that has started once re-translates whenever the language
/// changes, active or not.
/// </summary>
public abstract class PXScene : BaseScene
{
    /// <summary>The screen's 3D objects, shown and hidden with the screen; may be absent.</summary>
    public Node? _3dObjHolder;

    private static InstanceCache<PXSceneManager> _pxsc;
    private static InstanceCache<PXAudioManager> _pxam;
    private static InstanceCache<PXDialogManager> _pxdc;
    private static InstanceCache<GameParameterManager> _gm;
    private static InstanceCache<TranslateManager> _tm;

    public static PXSceneManager PXSC => _pxsc.Get();

    public static PXAudioManager PXAM => _pxam.Get();

    public static PXDialogManager PXDC => _pxdc.Get();

    public static GameParameterManager GM => _gm.Get();

    public static TranslateManager TM => _tm.Get();

    public override void OnInit()
    {
        base.OnInit();
        TM.OnChangeTranslateLanguage.AddListener(OnTranslate);
    }

    public override void OnChangeEnableAfter()
    {
        base.OnChangeEnableAfter();
        if (_3dObjHolder.Exists()) _3dObjHolder.Active = true;
    }

    public override void OnChangeDisableAfter()
    {
        base.OnChangeDisableAfter();
        if (_3dObjHolder.Exists()) _3dObjHolder.Active = false;
    }

    /// <summary>Writes every text of the screen in the current language.</summary>
    public abstract void OnTranslate();

    /// <summary>Esc with no dialog open: a screen with a way back takes it and says true.</summary>
    public virtual bool OnBackKey() => false;

    /// <summary>The button Enter presses when nothing has the focus (the screen's way forward), or null.</summary>
    public virtual Nexo.UI.Control? DefaultControl => null;

    protected override void OnDespawn()
    {
        base.OnDespawn();
        if (TranslateManager.CheckExistInstance()) TM.OnChangeTranslateLanguage.RemoveListener(OnTranslate);
    }
}
