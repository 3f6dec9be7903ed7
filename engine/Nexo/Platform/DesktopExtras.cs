namespace Nexo.Platform;

/// <summary>
/// What only a desktop with a display offers: the clipboard and text painting. The desktop host
/// sets them while its window is open; without a window both are absent.
/// </summary>
public static class DesktopExtras
{
    public static IClipboard? Clipboard { get; set; }

    public static ITextPainter? TextPainter { get; set; }
}
