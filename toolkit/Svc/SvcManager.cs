/*
 * Requests go through _active, which stays null until InitInstance copies m_Client into it.
 * InitSvc does that copy and then signs in, so the client must be set before it runs. Answers from
 * the client pass through SafeInvokeAction to the caller's callback, which may be null.
 */
using DQ_Tool.Common.Singleton;
using DQ_Tool.Common.Utility;
using Nexo;

namespace DQ_Tool.Svc;

/// <summary>
/// Wraps the games-services client: sign-in, sign-out at quit, achievement reports and the
/// achievements screen. Without a client every request answers false.
/// </summary>
public abstract class SvcManager<T> : LocalSingletonVantaBehavior<T> where T : SvcManager<T>
{
    /// <summary>The client the game runs with; set by the game's builder.</summary>
    public IGamesService? m_Client;

    private IGamesService? _active;

    protected IGamesService? Active => _active;

    protected override void OnAppQuit()
    {
        base.OnAppQuit();
        SingOut();
    }

    public void InitSvc()
    {
        InitInstance();
        SignIn(null);
    }

    public void InitInstance()
    {
        // A later change to m_Client has no effect until this runs again.
        _active = m_Client;
        if (_active == null) Log.Warning("svc: no games service is set; achievements are not reported.");
    }

    /// <summary>
    /// The pattern is also false when _active is null, which is what makes the null-forgiving call
    /// in ShowAchieveMent valid.
    /// </summary>
    public bool IsAuthenticated() => _active is { IsSignedIn: true };

    public virtual void SignIn(Action<bool>? result)
    {
        if (_active == null)
        {
            EventUtility.SafeInvokeAction(result, false);
            return;
        }
        _active.Authenticate(ok => EventUtility.SafeInvokeAction(result, ok));
    }

    public void SingOut()
    {
        if (_active is { IsSignedIn: true }) _active.SignOut();
    }

    public void ShowAchieveMent()
    {
        if (IsAuthenticated())
        {
            _active!.ShowAchievementsUI();
            return;
        }
        // With no client, SignIn answers at once and the ?. turns this callback into a no-op.
        SignIn(_ => _active?.ShowAchievementsUI());
    }

    public virtual void Achieve(string achieveID, Action<bool>? result)
    {
        if (_active == null)
        {
            EventUtility.SafeInvokeAction(result, false);
            return;
        }
        // Sign-in is not checked here; the client's own answer decides the result.
        _active.ReportProgress(achieveID, 100.0, ok => EventUtility.SafeInvokeAction(result, ok));
    }
}
