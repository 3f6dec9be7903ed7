/*
 * Cuts a rectangle out of a framebuffer dump and returns it as a Shot with three bytes a pixel.
 * Read takes the layout from the header, finds each pixel by its byte offset and has Channel scale
 * the masked bits to 0-255.
 */
using System.Buffers.Binary;

namespace E2E;

/// <summary>Reads the XWD images Xvfb keeps its framebuffer in (24-bit depth, 32 bits a pixel).</summary>
internal static class Xwd
{
    public static Shot Read(byte[] file, int x, int y, int width, int height)
    {
        // The index counts 32-bit words, so Field(4) reads bytes 16 to 19; header words are
        // big-endian whatever the pixel order is.
        uint Field(int index) => BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(index * 4));
        int headerSize = (int)Field(0);
        int imageWidth = (int)Field(4), imageHeight = (int)Field(5);
        bool lsbFirst = Field(7) == 0;
        int bitsPerPixel = (int)Field(11), bytesPerLine = (int)Field(12);
        uint redMask = Field(14), greenMask = Field(15), blueMask = Field(16);
        int colours = (int)Field(19);
        if (bitsPerPixel != 32) throw new InvalidOperationException("Expected 32 bits a pixel in the framebuffer, found " + bitsPerPixel + ".");
        // Pixels start after the header and a colour table of 12 bytes an entry: 256 entries push
        // them 3072 bytes further.
        int data = headerSize + colours * 12;

        x = Math.Clamp(x, 0, imageWidth);
        y = Math.Clamp(y, 0, imageHeight);
        // A rectangle over the right edge is narrowed: x 1200 and width 200 on a 1280 wide image
        // leave 80.
        width = Math.Min(width, imageWidth - x);
        height = Math.Min(height, imageHeight - y);
        var rgb = new byte[width * height * 3];
        for (int row = 0; row < height; row++)
        {
            for (int col = 0; col < width; col++)
            {
                ReadOnlySpan<byte> p = file.AsSpan(data + (y + row) * bytesPerLine + (x + col) * 4, 4);
                uint v = lsbFirst ? BinaryPrimitives.ReadUInt32LittleEndian(p) : BinaryPrimitives.ReadUInt32BigEndian(p);
                int o = (row * width + col) * 3;
                rgb[o] = Channel(v, redMask);
                rgb[o + 1] = Channel(v, greenMask);
                rgb[o + 2] = Channel(v, blueMask);
            }
        }
        return new Shot(width, height, rgb);
    }

    private static byte Channel(uint value, uint mask)
    {
        if (mask == 0) return 0;
        int shift = System.Numerics.BitOperations.TrailingZeroCount(mask);
        uint max = mask >> shift;
        uint raw = (value & mask) >> shift;
        // Full intensity maps to 255 for any mask width: a 5-bit mask has max 31, so raw 31 gives
        // 255.
        return (byte)(raw * 255 / max);
    }
}
