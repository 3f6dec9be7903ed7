namespace DQ.MZ.Platform;

/// <summary>Shows a notification of the desktop, outside the game's window.</summary>
public interface INotificationService
{
    void Show(string title, string message);
}
