namespace Nexo.Platform;

/// <summary>The system clipboard, for text.</summary>
public interface IClipboard
{
    /// <summary>Puts <paramref name="text"/> on the clipboard; false when that was not possible.</summary>
    bool SetText(string text);

    /// <summary>The text on the clipboard; null when there is none or it cannot be read.</summary>
    string? GetText() => null;
}
