/*
 * Captures the rendered window and writes it to disk. Save creates the target folder, flushes
 * pending drawing, reads the screen into memory and makes it opaque. WritePng then encodes RGBA
 * pixels through Skia, while other pixel formats go to raylib's own exporter. I/O and access
 * errors are logged and returned as false, and the image is unloaded whatever the outcome of the
 * write.
 */
using Raylib_cs;
using SkiaSharp;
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
        // Raylib queues draw calls in a batch, so without this flush shapes still waiting there
        // would be missing from the picture.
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
                // Alpha is the fourth byte of each pixel: pixel 2 has it at byte 2 * 4 + 3 = 11.
                for (int i = 0; i < n; i++) p[i * 4 + 3] = 255;
            }
            bool ok = image.Format == PixelFormat.UncompressedR8G8B8A8 ? WritePng(image, path) : RL.ExportImage(image, path);
            if (ok) Log.Info("Screenshot saved to " + path + " (" + image.Width + "x" + image.Height + ").");
            else Log.Error("The screenshot could not be written to " + path + ".");
            return ok;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    // Light compression: raylib's encoder squeezes hard and took longer than drawing the frame.
    private static bool WritePng(Image image, string path)
    {
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Opaque);
        // The pixmap only points at the image's memory, so the image must stay loaded until
        // encoding ends.
        using var pixels = new SKPixmap(info, (IntPtr)image.Data, image.Width * 4);
        using SKData? png = pixels.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.Sub, 3));
        if (png == null) return false;
        try
        {
            using FileStream file = File.Create(path);
            png.SaveTo(file);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("Cannot write the screenshot to " + path, ex);
            return false;
        }
    }
}
