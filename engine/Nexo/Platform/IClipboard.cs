namespace Nexo.Platform;

/// <summary>The system clipboard, for text.</summary>
public interface IClipboard
{
    /// <summary>Puts <paramref name="text"/> on the clipboard; false when that was not possible.</summary>
    bool SetText(string text);
}
