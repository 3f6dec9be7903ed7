using System.Runtime.InteropServices;
using DQ.MZ.Dialog;
using DQ.MZ.Platform;
using DQ_Tool.Common.Singleton;
using DQ_Tool.Translate;
using Nexo;
using Nexo.Platform;
using Nexo.Rendering;

namespace DQ.MZ.Common;

/// <summary>
/// Shares a result: the text goes to the clipboard, and a result card is written as a PNG into
/// the cache folder (atomically, the same file every time) and its path shown in a toast.
/// "Share_NotAvailable" when there is no clipboard, "Share_Error" on any other failure; when only
/// the card fails, the text is still shared.
/// </summary>
public sealed class SNSShare : LocalSingletonVantaBehavior<SNSShare>
{
    public const string ImageFileName = "shareimage.png";

    /// <summary>Kept for a link in the text; not used on the desktop.</summary>
    public string _url = "";

    /// <summary>The clipboard in use; the window's own unless a test gives one.</summary>
    [NonCopied] public IClipboard? Clipboard;

    /// <summary>Paints the card's text; the window's painter unless a test gives one.</summary>
    [NonCopied] public ITextPainter? TextPainter;

    /// <summary>Writes the card's bytes to a path; the file system unless a test gives a failing one.</summary>
    [NonCopied] public Action<string, byte[]>? WriteFile;

    private static InstanceCache<PXDialogManager> _pxdc;
    private static InstanceCache<TranslateManager> _tm;

    /// <summary>Shows a short message, such as where the card was written.</summary>
    public event Action<string>? Toast;

    public enum Outcome
    {
        Success,
        NotAvailable,
        Error,
    }

    public static string ImagePath => Path.Combine(AppServices.Current.CachePath, ImageFileName);

    /// <summary>Shares <paramref name="text"/> and, when given, the card; returns what the player was told.</summary>
    public Outcome Share(string text, ShareCard? card = null)
    {
        IClipboard? clipboard = Clipboard ?? DesktopExtras.Clipboard;
        if (clipboard == null)
        {
            Log.Warning("share: there is no clipboard on this computer");
            return Tell(Outcome.NotAvailable);
        }
        bool copied;
        try
        {
            copied = clipboard.SetText(text ?? "");
        }
        catch (Exception ex) when (ex is InvalidOperationException or ExternalException or IOException)
        {
            Log.Warning("share: the clipboard refused the text: " + ex.Message);
            copied = false;
        }
        if (!copied)
        {
            Log.Warning("share: the text did not reach the clipboard");
            return Tell(Outcome.Error);
        }
        Log.Info("share: text copied to the clipboard");
        if (card == null) return Outcome.Success;

        string? path = WriteCard(card);
        if (path == null) return Tell(Outcome.Error);
        Toast?.Invoke(path);
        return Outcome.Success;
    }

    /// <summary>The card painted and written over the one before; its path, or none on a failure.</summary>
    public string? WriteCard(ShareCard card)
    {
        string path;
        string temp;
        try
        {
            path = ImagePath;
            temp = path + ".tmp";
        }
        catch (InvalidOperationException ex)
        {
            Log.Warning("share: no cache folder is known: " + ex.Message);
            return null;
        }
        try
        {
            string gameName = _tm.Get().GetTextSet("TitleName")?.Text is { Length: > 0 } n ? n : AppServices.Current.ProductName;
            Texture picture = ShareCardPainter.Paint(card, gameName, TextPainter ?? DesktopExtras.TextPainter);
            byte[] png = PngEncoder.Encode(picture);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            (WriteFile ?? WriteFlushed)(temp, png);
            // Checked before it replaces the last card: a short or empty file is no card.
            if (!File.Exists(temp) || new FileInfo(temp).Length != png.Length) throw new IOException("the card was not written whole");
            File.Move(temp, path, overwrite: true);
            Log.Info("share: card written to " + path);
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning("share: the result card could not be written to " + path + ": " + ex.Message + "; only the text was shared");
            try { File.Delete(temp); }
            catch (Exception delEx) when (delEx is IOException or UnauthorizedAccessException) { Log.Info("share: " + delEx.Message); }
            return null;
        }
    }

    private static void WriteFlushed(string path, byte[] bytes)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    private static Outcome Tell(Outcome outcome)
    {
        if (!PXDialogManager.CheckExistInstance()) return outcome;
        string key = outcome == Outcome.NotAvailable ? "Share_NotAvailable" : "Share_Error";
        PXDialogManager dc = _pxdc.Get();
        TranslateManager tm = _tm.Get();
        dc.ShowDescribe(tm.GetTextSet(key), tm.GetTextSet("DialogTitle_Error"), _ => dc.HideDescribe(null));
        return outcome;
    }
}
