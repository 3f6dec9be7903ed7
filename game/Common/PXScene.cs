using DQ_Tool.Common.Singleton;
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

    private static InstanceCache<PXAudioManager> _pxam;
    private static InstanceCache<GameParameterManager> _gm;
    private static InstanceCache<TranslateManager> _tm;

    public static PXAudioManager PXAM => _pxam.Get();

    public static GameParameterManager GM => _gm.Get();

    public static TranslateManager TM => _tm.Get();

    /// <summary>Writes every text of the screen in the current language.</summary>
    public abstract void OnTranslate();
}
