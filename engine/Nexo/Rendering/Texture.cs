namespace Nexo.Rendering;

/// <summary>
/// An image made in code: RGBA8 pixels kept on the CPU, row by row from the top. A shared asset:
/// node copies keep pointing at the same texture. Every change bumps <see cref="Version"/> so the
/// backend knows to upload it again.
/// </summary>
public sealed class Texture
{
    /// <summary>Largest side we accept; beyond it no GPU we aim at would take the upload.</summary>
    public const int MaxSide = 8192;

    private readonly byte[] _pixels;

    public Texture(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), width + "x" + height, "A texture side lies in 1.." + MaxSide + ".");
        Width = width;
        Height = height;
        Name = name;
        _pixels = new byte[width * height * 4];
    }

    /// <summary>A texture holding a copy of <paramref name="rgba"/> (width × height × 4 bytes).</summary>
    public static Texture FromPixels(int width, int height, ReadOnlySpan<byte> rgba, string name = "Texture")
    {
        var texture = new Texture(width, height, name);
        if (rgba.Length != texture._pixels.Length)
            throw new ArgumentException("Expected " + texture._pixels.Length + " bytes of RGBA for " + width + "x" + height + ", got " + rgba.Length + ".", nameof(rgba));
        rgba.CopyTo(texture._pixels);
        return texture;
    }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;

    /// <summary>Bumped on every change of the pixels.</summary>
    public int Version { get; private set; }

    /// <summary>The pixels as the backend uploads them: RGBA8, rows from the top.</summary>
    public ReadOnlySpan<byte> Pixels => _pixels;

    public Rgba GetPixel(int x, int y)
    {
        int i = IndexOf(x, y);
        return Rgba.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Rgba color)
    {
        int i = IndexOf(x, y);
        _pixels[i] = ToByte(color.r);
        _pixels[i + 1] = ToByte(color.g);
        _pixels[i + 2] = ToByte(color.b);
        _pixels[i + 3] = ToByte(color.a);
        Version++;
    }

    /// <summary>Replaces every pixel from RGBA8 bytes.</summary>
    public void SetPixels(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != _pixels.Length)
            throw new ArgumentException("Expected " + _pixels.Length + " bytes of RGBA, got " + rgba.Length + ".", nameof(rgba));
        rgba.CopyTo(_pixels);
        Version++;
    }

    public void Fill(Rgba color)
    {
        byte r = ToByte(color.r), g = ToByte(color.g), b = ToByte(color.b), a = ToByte(color.a);
        for (int i = 0; i < _pixels.Length; i += 4)
        {
            _pixels[i] = r;
            _pixels[i + 1] = g;
            _pixels[i + 2] = b;
            _pixels[i + 3] = a;
        }
        Version++;
    }

    /// <summary>
    /// Direct access for code that paints many pixels at once; call <see cref="MarkChanged"/>
    /// afterwards so the change reaches the screen.
    /// </summary>
    public Span<byte> EditPixels() => _pixels;

    public void MarkChanged() => Version++;

    public override string ToString() => "Texture '" + Name + "' " + Width + "x" + Height;

    private int IndexOf(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), "(" + x + ", " + y + ")", "The pixel lies outside " + Width + "x" + Height + ".");
        return (y * Width + x) * 4;
    }

    private static byte ToByte(float channel) =>
        float.IsNaN(channel) ? (byte)0 : (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
