namespace Nexo.Raylib.Text;

/// <summary>
/// A rasterised text picture: straight (not premultiplied) RGBA8 rows from the top, and where
/// its top-left corner sits relative to the text box's top-left corner, in pixels.
/// </summary>
public sealed class TextBitmap
{
    public TextBitmap(int width, int height, byte[] pixels, int offsetX, int offsetY)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
        OffsetX = offsetX;
        OffsetY = offsetY;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    public int OffsetX { get; }

    public int OffsetY { get; }

    public byte AlphaAt(int x, int y) => Pixels[(y * Width + x) * 4 + 3];

    /// <summary>Number of pixels with any coverage.</summary>
    public int InkPixels()
    {
        int n = 0;
        for (int i = 3; i < Pixels.Length; i += 4)
        {
            if (Pixels[i] != 0) n++;
        }
        return n;
    }
}
