using DQ_Tool.Common.Singleton;
using DQ_Tool.Common.Utility;
using Nexo;

namespace DQ_Tool.UI;

/// <summary>
/// Holds every screen and switches between them. A switch runs, in this order: the manager's
/// before-hook, disable-before of the old screen, enable-before of the new, the manager's change
/// hook (which swaps the nodes), disable-after of the old, enable-after of the new, the manager's
/// after-hook, and the caller's completion. Each manager hook hands over through its completion,
/// so a derived manager can stretch a step over frames (a fade).
/// </summary>
public abstract class BaseSceneManager<T> : LocalSingletonVantaBehavior<T> where T : BaseSceneManager<T>
{
    /// <summary>Every screen of the game.</summary>
    public BaseScene?[]? m_Scenes;

    /// <summary>Index in <see cref="m_Scenes"/> of the screen shown first.</summary>
    public int m_StartSceneIdx;

    /// <summary>The active screen; none before the start.</summary>
    public BaseScene? m_CurrentScene;

    public BaseScene? CurrentScene => m_CurrentScene;

    /// <summary>Raised when a switch has completed, with the screen left (none at the first) and the one entered.</summary>
    public event Action<BaseScene?, BaseScene>? SceneChanged;

    protected override void OnBegin()
    {
        base.OnBegin();
        InitScenes();
    }

    /// <summary>Switches every screen off, then shows the start screen without a fade.</summary>
    public void InitScenes()
    {
        if (m_Scenes == null) return;
        foreach (BaseScene? scene in m_Scenes)
        {
            if (!scene.Exists()) continue;
            scene.OnChangeDisableBefore();
            DisableScene(scene);
            scene.OnChangeDisableAfter();
        }
        if (m_StartSceneIdx < 0 || m_StartSceneIdx >= m_Scenes.Length) return;
        BaseScene? start = m_Scenes[m_StartSceneIdx];
        if (!start.Exists()) return;
        // Current first: a change asked for inside the enable hooks must see this screen as the one to leave.
        m_CurrentScene = start;
        start.OnChangeEnableBefore();
        EnableScene(start);
        // Told before the enable-after hook, which may already ask for the next screen.
        SceneChanged?.Invoke(null, start);
        start.OnChangeEnableAfter();
    }

    /// <summary>Index of the first screen whose exact type is <typeparamref name="TScene"/>; -1 when there is none.</summary>
    public int GetSceneIdx<TScene>() where TScene : BaseScene
    {
        if (m_Scenes == null) return -1;
        for (int i = 0; i < m_Scenes.Length; i++)
        {
            if (m_Scenes[i] is { } s && s.GetType() == typeof(TScene)) return i;
        }
        return -1;
    }

    public TScene? GetScene<TScene>() where TScene : BaseScene
    {
        int idx = GetSceneIdx<TScene>();
        return idx < 0 ? null : m_Scenes![idx] as TScene;
    }

    /// <summary>Switches to the screen of type <typeparamref name="TScene"/>; nothing at all (no completion) when there is none.</summary>
    public void ChangeScene<TScene>(Action? onComplete = null) where TScene : BaseScene
    {
        TScene? next = GetScene<TScene>();
        if (!next.Exists()) return;
        ChangeScene(next, onComplete);
    }

    /// <summary>Switches to <paramref name="next"/>, one of the screens of the list.</summary>
    protected void ChangeScene(BaseScene next, Action? onComplete)
    {
        BaseScene? current = m_CurrentScene;
        OnChangeSceneBefore(current, next, () =>
        {
            if (current.Exists()) current.OnChangeDisableBefore();
            next.OnChangeEnableBefore();
            OnChangeScene(current, next, () =>
            {
                // Current first, for the same reason as at the start.
                m_CurrentScene = next;
                if (current.Exists()) current.OnChangeDisableAfter();
                next.OnChangeEnableAfter();
                OnChangeSceneAfter(current, next, () =>
                {
                    SceneChanged?.Invoke(current, next);
                    EventUtility.SafeInvokeAction(onComplete);
                });
            });
        });
    }

    public virtual void OnChangeSceneBefore(BaseScene? current, BaseScene next, Action? onComplete) => EventUtility.SafeInvokeAction(onComplete);

    public virtual void OnChangeScene(BaseScene? current, BaseScene next, Action? onComplete) => EventUtility.SafeInvokeAction(onComplete);

    public virtual void OnChangeSceneAfter(BaseScene? current, BaseScene next, Action? onComplete) => EventUtility.SafeInvokeAction(onComplete);

    public virtual void EnableScene(BaseScene? scene)
    {
        if (scene.Exists()) scene.Node.Active = true;
    }

    public virtual void DisableScene(BaseScene? scene)
    {
        if (scene.Exists()) scene.Node.Active = false;
    }
}
