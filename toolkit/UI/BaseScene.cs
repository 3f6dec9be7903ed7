using Nexo;

namespace DQ_Tool.UI;

/// <summary>
/// One screen of the game: a node of the one engine scene that holds every screen, switched on and
/// off by a <see cref="BaseSceneManager{T}"/>. The manager calls the four change hooks around each
/// switch; <see cref="OnInit"/> runs once, in the first frame the screen is active.
/// </summary>
public abstract class BaseScene : VantaBehavior
{
    /// <summary>Set once <see cref="OnInit"/> has run.</summary>
    public bool m_IsInit;

    /// <summary>
    /// The start hook. A screen that starts inactive begins only when it is first shown, so its
    /// <see cref="OnInit"/> follows the <see cref="OnChangeEnableAfter"/> of that first showing.
    /// </summary>
    protected override void OnBegin()
    {
        base.OnBegin();
        if (m_IsInit) return;
        OnInit();
        m_IsInit = true;
    }

    public virtual void OnInit()
    {
    }

    public virtual void OnChangeEnableBefore()
    {
    }

    public virtual void OnChangeEnableAfter()
    {
    }

    public virtual void OnChangeDisableBefore()
    {
    }

    public virtual void OnChangeDisableAfter()
    {
    }
}
