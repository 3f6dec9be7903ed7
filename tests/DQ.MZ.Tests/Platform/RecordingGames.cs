/*
 * Wraps a real local profile and notes each reported id on the way through, so that tests can
 * check what was reported and what was stored separately.
 */
using DQ.MZ.Platform;
using DQ_Tool.Svc;

namespace DQ.MZ.Tests.Platform;

/// <summary>The local profile with every report counted; <see cref="Fail"/> makes each report fail.</summary>
internal sealed class RecordingGames : IGamesService
{
    private readonly LocalGamesService _inner;

    public RecordingGames(string dataFolder) => _inner = new LocalGamesService(dataFolder);

    public bool Fail { get; set; }

    public List<string> Reports { get; } = new();

    public LocalGamesService Profile => _inner;

    public bool IsSignedIn => _inner.IsSignedIn;

    public void Authenticate(Action<bool> onResult) => _inner.Authenticate(onResult);

    public void SignOut() => _inner.SignOut();

    public void ReportProgress(string achievementId, double percent, Action<bool> onResult)
    {
        // Added before the Fail check, so the list holds attempts, including failed and repeated
        // ones.
        Reports.Add(achievementId);
        // A forced failure answers at once and never reaches the inner profile, which therefore
        // gains no date.
        if (Fail) onResult(false);
        else _inner.ReportProgress(achievementId, percent, onResult);
    }

    public void ShowAchievementsUI() => _inner.ShowAchievementsUI();
}
