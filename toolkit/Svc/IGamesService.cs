namespace DQ_Tool.Svc;

/// <summary>
/// A games-services client: sign-in of the local player, achievement progress and the
/// platform's achievements screen. Answers arrive through callbacks on the main thread.
/// </summary>
public interface IGamesService
{
    bool IsSignedIn { get; }

    void Authenticate(Action<bool> onResult);

    void SignOut();

    /// <summary>Reports <paramref name="percent"/> progress (100 = earned); true when it was kept.</summary>
    void ReportProgress(string achievementId, double percent, Action<bool> onResult);

    void ShowAchievementsUI();
}
