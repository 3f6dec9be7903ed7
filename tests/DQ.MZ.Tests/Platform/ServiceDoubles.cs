using DQ.MZ.Platform;
using Nexo.Platform;

namespace DQ.MZ.Tests.Platform;

internal sealed class RecordingNotifications : INotificationService
{
    public List<(string Title, string Message)> Shown { get; } = new();

    public void Show(string title, string message) => Shown.Add((title, message));
}

/// <summary>A clipboard that keeps the text, or refuses it, or throws as a lost display does.</summary>
internal sealed class FakeClipboard : IClipboard
{
    public string? Text { get; set; }

    public bool Refuse { get; init; }

    public bool Throw { get; init; }

    public bool SetText(string text)
    {
        // Throw is checked before Refuse, so it wins when both are set; either way Text keeps its
        // earlier value.
        if (Throw) throw new InvalidOperationException("the display went away");
        if (Refuse) return false;
        Text = text;
        return true;
    }

    public string? GetText() => Throw ? throw new InvalidOperationException("the display went away") : Text;
}
