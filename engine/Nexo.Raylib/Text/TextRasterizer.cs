using System.Runtime.InteropServices;
using SkiaSharp;

namespace Nexo.Raylib.Text;

/// <summary>Paints laid-out text into RGBA pixels with Skia.</summary>
public static class TextRasterizer
{
    /// <summary>Largest picture side; longer text is cut there (and said so once).</summary>
    public const int MaxSide = 4096;

    private static bool _reportedOversize;

    /// <summary>
    /// Paints one layer of <paramref name="layout"/>. The painting covers the box and the text
    /// block with a margin for glyphs that reach past their line (accents, italics, Devanagari's
    /// upper marks), and the picture kept is the part with ink. Null when the layer has none.
    /// </summary>
    public static TextBitmap? Rasterize(GlyphLayout layout, Vec2 box, TextLayer layer)
    {
        var runs = layout.Runs.Where(r => (r.Color.HasValue == (layer == TextLayer.Colored)) && r.Glyphs.Length > 0).ToList();
        if (runs.Count == 0) return null;

        int pad = (int)MathF.Ceiling(layout.MaxEmSize * 0.4f) + 2;
        float left = Math.Min(0f, layout.BlockOrigin.X), top = Math.Min(0f, layout.BlockOrigin.Y);
        float right = Math.Max(box.X, layout.BlockOrigin.X + layout.Size.X);
        float bottom = Math.Max(box.Y, layout.BlockOrigin.Y + layout.Size.Y);
        int x0 = (int)MathF.Floor(left) - pad, y0 = (int)MathF.Floor(top) - pad;
        int width = (int)MathF.Ceiling(right) + pad - x0, height = (int)MathF.Ceiling(bottom) + pad - y0;
        if (width > MaxSide || height > MaxSide)
        {
            if (!_reportedOversize)
            {
                _reportedOversize = true;
                Log.Warning("A text block of " + width + "x" + height + " px is larger than " + MaxSide + " px; it is cut.");
            }
            width = Math.Min(width, MaxSide);
            height = Math.Min(height, MaxSide);
        }

        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using SKSurface? surface = SKSurface.Create(info);
        if (surface == null)
        {
            Log.Warning("Could not make a " + width + "x" + height + " surface for text.");
            return null;
        }
        SKCanvas canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        canvas.Translate(-x0, -y0);
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        foreach (PositionedRun run in runs)
        {
            paint.Color = run.Color is Rgba c ? ToSkColor(c) : SKColors.White;
            using var builder = new SKTextBlobBuilder();
            builder.AddPositionedRun(run.Glyphs, run.Font, run.Positions);
            using SKTextBlob? blob = builder.Build();
            if (blob != null) canvas.DrawText(blob, 0, 0, paint);
        }
        canvas.Flush();

        // Read back straight alpha: the game blends with ordinary source-alpha blending.
        var pixels = new byte[width * height * 4];
        var straight = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        GCHandle pin = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            surface.ReadPixels(straight, pin.AddrOfPinnedObject(), width * 4, 0, 0);
        }
        finally
        {
            pin.Free();
        }
        return Crop(pixels, width, height, x0, y0);
    }

    /// <summary>
    /// Cuts the picture down to the pixels that have ink (plus one pixel for the filter): most of
    /// a label's box is empty, and drawing empty pixels still costs fill rate.
    /// </summary>
    internal static TextBitmap? Crop(byte[] pixels, int width, int height, int offsetX, int offsetY)
    {
        int minX = width, minY = height, maxX = -1, maxY = -1;
        for (int y = 0; y < height; y++)
        {
            int row = y * width * 4;
            for (int x = 0; x < width; x++)
            {
                if (pixels[row + x * 4 + 3] == 0) continue;
                if (x < minX) minX = x;
                if (x > maxX) maxX = x;
                if (y < minY) minY = y;
                maxY = y;
            }
        }
        if (maxX < 0) return null;
        minX = Math.Max(0, minX - 1);
        minY = Math.Max(0, minY - 1);
        maxX = Math.Min(width - 1, maxX + 1);
        maxY = Math.Min(height - 1, maxY + 1);
        int w = maxX - minX + 1, h = maxY - minY + 1;
        if (w == width && h == height) return new TextBitmap(width, height, pixels, offsetX, offsetY);
        var cropped = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            Buffer.BlockCopy(pixels, ((minY + y) * width + minX) * 4, cropped, y * w * 4, w * 4);
        }
        return new TextBitmap(w, h, cropped, offsetX + minX, offsetY + minY);
    }

    private static SKColor ToSkColor(Rgba c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f) * 255f);
}
