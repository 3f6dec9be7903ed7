using Nexo.Platform;
using RL = Raylib_cs.Raylib;

namespace Nexo.Raylib;

/// <summary>The window's clipboard (X selection on Linux), read back to tell whether it took the text.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public bool SetText(string text)
    {
        RL.SetClipboardText(text ?? "");
        return RL.GetClipboardText_() == (text ?? "");
    }

    public string? GetText() => RL.GetClipboardText_();
}
