using DQ_Tool.Svc;

namespace DQ.MZ.Platform;

/// <summary>
/// The platform services the game runs with, and their configuration. Left empty, the desktop
/// ones are made over the data folder; tests give doubles.
/// </summary>
public sealed class PlatformSettings
{
    public IGamesService? Games { get; init; }

    public INotificationService? Notifications { get; init; }

    /// <summary>The review page; empty means the review is not offered.</summary>
    public string ReviewUrl { get; init; } = "";

    /// <summary>Seconds from a pause to the reminder.</summary>
    public int ReminderDelay { get; init; } = 86400;

    /// <summary>Seconds an earned achievement or a share path stays on the toast.</summary>
    public float ToastSeconds { get; init; } = 3f;
}
