using DQ_Tool.Translate;
using Nexo;

namespace DQ.MZ.Common;

/// <summary>
/// Base of every screen of the game: static access to the shared managers, the node of the
/// screen's 3D objects, and <see cref="OnTranslate"/>, in which a screen writes its texts.
/// </summary>
/// <remarks>
/// The caches are refilled whenever the cached manager no longer exists. Only the managers that
/// exist in this build have an accessor; the scene manager and the dialog service join them when
/// they are built, and the screen hooks come with the scene framework's base scene.
/// </remarks>
public abstract class PXScene : VantaBehavior
{
    /// <summary>The screen's 3D objects, shown and hidden with the screen; may be absent.</summary>
    internal Node? _3dObjHolder;

    private static PXAudioManager? _pxam;
    private static GameParameterManager? _gm;
    private static TranslateManager? _tm;

    public static PXAudioManager PXAM
    {
        get
        {
            if (!_pxam.Exists()) _pxam = PXAudioManager.GetInstance();
            return _pxam!;
        }
    }

    public static GameParameterManager GM
    {
        get
        {
            if (!_gm.Exists()) _gm = GameParameterManager.GetInstance();
            return _gm!;
        }
    }

    public static TranslateManager TM
    {
        get
        {
            if (!_tm.Exists()) _tm = TranslateManager.GetInstance();
            return _tm!;
        }
    }

    /// <summary>Writes every text of the screen in the current language.</summary>
    public abstract void OnTranslate();
}
