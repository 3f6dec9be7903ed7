using DQ.MZ.Common;
using DQ.MZ.Game;
using DQ_Tool.Common.Singleton;
using DQ_Tool.Translate;
using DQ_Tool.UI;
using Nexo;
using Nexo.UI;

namespace DQ.MZ.Dialog;

/// <summary>
/// A dialog of the game: a dark back mask under the panel for as long as it is up, the slide run by
/// <see cref="PXDialogManager"/>, and <see cref="OnTranslate"/>, which writes its labels. From its
/// first showing on, a dialog relabels itself whenever the language changes, shown or not.
/// </summary>
public abstract class PXDialog : BaseDialog
{
    public RectTransform? _selfRectT;

    public RectTransform? _contentRectT;

    public ScrollView? _contentScrollRect;

    /// <summary>The back mask of the current showing.</summary>
    public Node? _mask;

    private bool _sliding;

    private static GameScene? _gameScene;
    private static InstanceCache<PXSceneManager> _pxsc;
    private static InstanceCache<PXTemplateManager> _pxpm;
    private static InstanceCache<PXDialogManager> _pxdc;
    private static InstanceCache<TranslateManager> _tm;

    public static GameScene? GameScene
    {
        get
        {
            if (!_gameScene.Exists()) _gameScene = PXSC.GetScene<GameScene>();
            return _gameScene;
        }
    }

    public static PXSceneManager PXSC => _pxsc.Get();

    public static PXTemplateManager PXPM => _pxpm.Get();

    public static PXDialogManager PXDC => _pxdc.Get();

    public static TranslateManager TM => _tm.Get();

    /// <summary>True while the panel slides in or out: its buttons wait, as the keys do.</summary>
    public bool IsSliding => _sliding;

    internal void SetSliding(bool sliding) => _sliding = sliding;

    protected override bool AcceptsChoice => !_sliding;

    protected override void OnBegin()
    {
        base.OnBegin();
        TM.OnChangeTranslateLanguage.AddListener(OnTranslate);
    }

    protected override void OnDespawn()
    {
        base.OnDespawn();
        if (TranslateManager.CheckExistInstance()) TM.OnChangeTranslateLanguage.RemoveListener(OnTranslate);
    }

    public override void CloseDialogAuto() => PXDC.HideDialog(this, null);

    public override void OnShow(Action? onComplete)
    {
        GenerateBackMask();
        Node.Active = true;
        if (_contentScrollRect.Exists()) _contentScrollRect.VerticalNormalizedPosition = 1f;
        base.OnShow(onComplete);
    }

    public override void OnHide(Action? onComplete)
    {
        DestroyBackMask();
        Node.Active = false;
        base.OnHide(onComplete);
    }

    /// <summary>Writes every label of the dialog from the current language.</summary>
    public abstract void OnTranslate();

    public void GenerateBackMask()
    {
        DestroyBackMask();
        Node? mask = PXPM.GetInstantiatedObject(PXTemplateManagerKeyWord.DialogHide);
        if (mask == null)
        {
            Log.Warning("dialog: there is no \"" + PXTemplateManagerKeyWord.DialogHide + "\" template; " + GetType().Name + " shows without its back mask.");
            return;
        }
        mask.SetParent(Node.Parent, keepWorld: false);
        mask.Transform.LocalPosition = Vec3.Zero;
        mask.Transform.LocalScale = Vec3.One;
        mask.Active = true;
        _mask = mask;
    }

    public void DestroyBackMask()
    {
        if (_mask.Exists()) _mask.Destroy();
        _mask = null;
    }
}
