using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Nexo.Raylib;

/// <summary>Saves what is in the window's back buffer as a PNG, opaque.</summary>
internal static unsafe class Screenshot
{
    public static bool Save(string path)
    {
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("Cannot write the screenshot to " + path, ex);
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        Image image = RL.LoadImageFromScreen();
        if (image.Data == null)
        {
            Log.Error("The screen could not be read for the screenshot.");
            return false;
        }
        try
        {
            if (image.Format == PixelFormat.UncompressedR8G8B8A8)
            {
                // The window's alpha is not part of the picture.
                byte* p = (byte*)image.Data;
                int n = image.Width * image.Height;
                for (int i = 0; i < n; i++) p[i * 4 + 3] = 255;
            }
            bool ok = RL.ExportImage(image, path);
            if (ok) Log.Info("Screenshot saved to " + path + " (" + image.Width + "x" + image.Height + ").");
            else Log.Error("The screenshot could not be written to " + path + ".");
            return ok;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
