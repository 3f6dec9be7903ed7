using DQ.MZ.App.Showcase;
using SkiaSharp;

namespace E2E;

/// <summary>A screenshot of the game's window as RGB pixels, read through the same reference layout the game uses.</summary>
internal sealed class Shot
{
    private readonly byte[] _rgb;

    public Shot(int width, int height, byte[] rgb)
    {
        Width = width;
        Height = height;
        _rgb = rgb;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Reference units to pixels of this picture (the picture is the window; the view is letterboxed in it).</summary>
    public Nexo.Raylib.ViewRect View => Nexo.Raylib.Letterbox.Fit(Width, Height);

    public float Scale => View.Width / ShowcaseLayout.ReferenceWidth;

    public static Shot Load(string path)
    {
        using SKBitmap? bitmap = SKBitmap.Decode(path);
        if (bitmap == null) throw new InvalidOperationException("The screenshot " + path + " could not be read.");
        var rgb = new byte[bitmap.Width * bitmap.Height * 3];
        for (int y = 0; y < bitmap.Height; y++)
        {
            for (int x = 0; x < bitmap.Width; x++)
            {
                SKColor c = bitmap.GetPixel(x, y);
                int i = (y * bitmap.Width + x) * 3;
                rgb[i] = c.Red;
                rgb[i + 1] = c.Green;
                rgb[i + 2] = c.Blue;
            }
        }
        return new Shot(bitmap.Width, bitmap.Height, rgb);
    }

    /// <summary>
    /// Shots laid out in a grid of <paramref name="columns"/>, each halved (2 × 2 pixels averaged) and
    /// framed by a gap of <paramref name="gap"/> pixels: a contact sheet of the screens.
    /// </summary>
    public static Shot Sheet(IReadOnlyList<Shot> shots, int columns, int gap = 8)
    {
        int w = shots.Max(s => s.Width) / 2, h = shots.Max(s => s.Height) / 2;
        int rows = (shots.Count + columns - 1) / columns;
        int width = columns * w + (columns + 1) * gap, height = rows * h + (rows + 1) * gap;
        var rgb = new byte[width * height * 3];
        // The gaps in the game's backdrop navy.
        for (int i = 0; i < rgb.Length; i += 3) (rgb[i], rgb[i + 1], rgb[i + 2]) = ((byte)6, (byte)10, (byte)24);
        for (int k = 0; k < shots.Count; k++)
        {
            Shot s = shots[k];
            int left = gap + k % columns * (w + gap), top = gap + k / columns * (h + gap);
            for (int y = 0; y < s.Height / 2; y++)
            {
                for (int x = 0; x < s.Width / 2; x++)
                {
                    int o = ((top + y) * width + left + x) * 3;
                    for (int c = 0; c < 3; c++)
                    {
                        int sum = 0;
                        for (int dy = 0; dy < 2; dy++)
                            for (int dx = 0; dx < 2; dx++) sum += s._rgb[((2 * y + dy) * s.Width + 2 * x + dx) * 3 + c];
                        rgb[o + c] = (byte)((sum + 2) / 4);
                    }
                }
            }
        }
        return new Shot(width, height, rgb);
    }

    /// <summary>Writes the picture as a PNG, to look at after a run.</summary>
    public void SavePng(string path)
    {
        using var bitmap = new SKBitmap(Width, Height, SKColorType.Rgba8888, SKAlphaType.Opaque);
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                int i = (y * Width + x) * 3;
                bitmap.SetPixel(x, y, new SKColor(_rgb[i], _rgb[i + 1], _rgb[i + 2]));
            }
        }
        using SKData png = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, png.ToArray());
    }

    /// <summary>The per-pixel darkest of several shots: whatever moves through only some of them is gone.</summary>
    public static Shot Darkest(IReadOnlyList<Shot> shots)
    {
        var rgb = (byte[])shots[0]._rgb.Clone();
        foreach (Shot s in shots.Skip(1))
        {
            for (int i = 0; i < rgb.Length; i++) rgb[i] = Math.Min(rgb[i], s._rgb[i]);
        }
        return new Shot(shots[0].Width, shots[0].Height, rgb);
    }

    public (int R, int G, int B) Pixel(int x, int y)
    {
        int i = (y * Width + x) * 3;
        return (_rgb[i], _rgb[i + 1], _rgb[i + 2]);
    }

    public static float Luminance((int R, int G, int B) c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    /// <summary>Pixel bounds of a reference rectangle.</summary>
    public (int X0, int Y0, int X1, int Y1) Bounds(RefRect r)
    {
        var v = View;
        int x0 = Math.Clamp((int)MathF.Floor(v.X + r.X * Scale), 0, Width), y0 = Math.Clamp((int)MathF.Floor(v.Y + r.Y * Scale), 0, Height);
        int x1 = Math.Clamp((int)MathF.Ceiling(v.X + r.Right * Scale), 0, Width), y1 = Math.Clamp((int)MathF.Ceiling(v.Y + r.Bottom * Scale), 0, Height);
        return (x0, y0, x1, y1);
    }

    /// <summary>Pixels in the rectangle brighter than <paramref name="threshold"/> (0..255 luminance).</summary>
    public int CountBright(RefRect r, float threshold)
    {
        (int x0, int y0, int x1, int y1) = Bounds(r);
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                if (Luminance(Pixel(x, y)) > threshold) n++;
            }
        }
        return n;
    }

    /// <summary>Pixels in the rectangle that differ from <paramref name="other"/> by more than <paramref name="tolerance"/> in a channel.</summary>
    public int CountChanged(Shot other, RefRect r, int tolerance = 24)
    {
        (int x0, int y0, int x1, int y1) = Bounds(r);
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var a = Pixel(x, y);
                var b = other.Pixel(x, y);
                if (Math.Abs(a.R - b.R) > tolerance || Math.Abs(a.G - b.G) > tolerance || Math.Abs(a.B - b.B) > tolerance) n++;
            }
        }
        return n;
    }

    /// <summary>Mean luminance of the pixels in a ring (reference units) around a reference point.</summary>
    public float MeanLuminanceInRing(Vec2 center, float inner, float outer)
    {
        var v = View;
        float cx = v.X + center.X * Scale, cy = v.Y + center.Y * Scale, ri = inner * Scale, ro = outer * Scale;
        double sum = 0;
        int n = 0;
        for (int y = (int)(cy - ro); y <= (int)(cy + ro); y++)
        {
            for (int x = (int)(cx - ro); x <= (int)(cx + ro); x++)
            {
                if (x < 0 || y < 0 || x >= Width || y >= Height) continue;
                float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
                if (d < ri || d > ro) continue;
                sum += Luminance(Pixel(x, y));
                n++;
            }
        }
        return n == 0 ? 0f : (float)(sum / n);
    }

    /// <summary>How many different colours the picture holds (a blank or flat screen has a handful).</summary>
    public int DistinctColours()
    {
        var set = new HashSet<int>();
        for (int i = 0; i < _rgb.Length; i += 3) set.Add(_rgb[i] << 16 | _rgb[i + 1] << 8 | _rgb[i + 2]);
        return set.Count;
    }
}
