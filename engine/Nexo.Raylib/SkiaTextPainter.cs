/*
 * Turns a string into a texture in three steps: the layout engine shapes it without wrapping,
 * TextRasterizer draws the layout, and Paint crops the bitmap to the allowed size.
 */
using Nexo.Platform;
using Nexo.Raylib.Text;
using Nexo.Rendering;
using Nexo.UI;

namespace Nexo.Raylib;

/// <summary>Text painted with the window's own shaping and fonts into a texture on the CPU.</summary>
internal sealed class SkiaTextPainter : ITextPainter
{
    private readonly TextLayoutEngine _engine;

    public SkiaTextPainter(TextLayoutEngine engine)
    {
        _engine = engine;
    }

    public Texture? Paint(string text, float size, FontStyle style, int maxWidth)
    {
        if (string.IsNullOrEmpty(text) || maxWidth <= 0 || !float.IsFinite(size) || size <= 0f) return null;
        // The box is 1.6 times the font size high, so size 20 gives 32 pixels.
        var box = new Vec2(maxWidth, size * 1.6f);
        GlyphLayout layout = _engine.Layout(TextRequest.Plain(text, null, style, size, box, wrap: false));
        TextBitmap? bitmap = TextRasterizer.Rasterize(layout, box, TextLayer.Tinted);
        if (bitmap == null) return null;
        int w = Math.Min(bitmap.Width, maxWidth), h = Math.Min(bitmap.Height, Texture.MaxSide);
        var pixels = new byte[w * h * 4];
        // Rows are copied one by one because cropping the width makes the two row lengths differ.
        for (int y = 0; y < h; y++)
            Array.Copy(bitmap.Pixels, y * bitmap.Width * 4, pixels, y * w * 4, w * 4);
        return Texture.FromPixels(w, h, pixels, "Painted text");
    }
}
