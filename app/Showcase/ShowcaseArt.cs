/*
 * Paints white shapes on transparent Skia surfaces and turns them into sprites. The constructor
 * makes the fixed set of UI pictures once, and the static Logo makes a picture sized to its text
 * without needing an instance. Both go through Make, which owns the surface, runs the given paint
 * callback, reads the pixels back and builds the texture. The paint methods only draw, and where a
 * shape has a halo they draw it first so that the crisp shape lies on top.
 */
using System.Runtime.InteropServices;
using Nexo.Rendering;
using SkiaSharp;

namespace DQ.MZ.App.Showcase;

/// <summary>
/// The showcase's pictures, painted with Skia at start: white shapes with soft glows that the
/// UI tints, so one picture serves every colour. Nothing is loaded from disk.
/// </summary>
internal sealed class ShowcaseArt
{
    /// <summary>Nine-slice border of <see cref="RoundedFill"/> and <see cref="Frame"/>, in pixels.</summary>
    public const int SliceBorder = 40;

    public ShowcaseArt()
    {
        RoundedFill = Make("RoundedFill", 128, 128, c => Rounded(c, 128, 128, 12f, 30f, fill: true, glow: 0f));
        // Same inset and radius as the fill, so the outline follows the fill's edge when the two
        // are stacked at one size. The 12 pixel inset leaves room for the glow outside the line.
        Frame = Make("Frame", 128, 128, c => Rounded(c, 128, 128, 12f, 30f, fill: false, glow: 9f));
        Knob = Make("Knob", 96, 96, PaintKnob);
        Check = Make("Check", 96, 96, PaintCheck);
        Glow = Make("Glow", 128, 128, PaintGlow);
        Caret = Make("Caret", 32, 32, PaintCaretArrow);
    }

    public Sprite RoundedFill { get; }

    public Sprite Frame { get; }

    public Sprite Knob { get; }

    public Sprite Check { get; }

    public Sprite Glow { get; }

    /// <summary>A small chevron for the drop-down.</summary>
    public Sprite Caret { get; }

    /// <summary>The game's name set in light, for the world: white letters with a soft halo.</summary>
    public static Sprite Logo(string text, out float aspect)
    {
        using SKTypeface typeface = SKTypeface.FromFamilyName("Noto Sans", SKFontStyle.Bold) ?? SKTypeface.Default;
        using var font = new SKFont(typeface, 150f) { Edging = SKFontEdging.Antialias, Subpixel = true };
        float width = font.MeasureText(text);
        // Adds 60 pixels on each side for the halo, matching the x = 60 the text is drawn at. A
        // text 500 wide gives a 620 × 260 picture and an aspect of about 2.38, which the caller
        // needs to scale it without distortion.
        int w = (int)MathF.Ceiling(width + 120f), h = 260;
        aspect = w / (float)h;
        return Make("Logo", w, h, c =>
        {
            using var halo = new SKPaint { Color = SKColors.White.WithAlpha(150), IsAntialias = true, ImageFilter = SKImageFilter.CreateBlur(18f, 18f) };
            c.DrawText(text, 60f, 185f, font, halo);
            using var core = new SKPaint { Color = SKColors.White, IsAntialias = true };
            c.DrawText(text, 60f, 185f, font, core);
        });
    }

    private static Sprite Make(string name, int w, int h, Action<SKCanvas> paint)
    {
        // Drawing uses premultiplied alpha, but the pixels are read back as straight alpha below.
        // A half-transparent white is held as 128, 128, 128, 128 and comes out as 255, 255, 255,
        // 128, so soft edges stay white and do not turn grey when tinted.
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        surface.Canvas.Clear(SKColors.Transparent);
        paint(surface.Canvas);
        var straight = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new byte[w * h * 4];
        // ReadPixels writes to a raw address, so the array must not be moved by the garbage
        // collector meanwhile. The finally block releases the pin even if the read throws.
        GCHandle pin = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            surface.ReadPixels(straight, pin.AddrOfPinnedObject(), w * 4, 0, 0);
        }
        finally
        {
            pin.Free();
        }
        var texture = Texture.FromPixels(w, h, pixels, name);
        return Sprite.FromTexture(texture);
    }

    /// <summary>
    /// With fill set, draws a solid shape and ignores glow. Otherwise it strokes the outline twice,
    /// a wide blurred pass and then a thin sharp one. The blur sigma is half of glow, so 9 gives
    /// 4.5.
    /// </summary>
    private static void Rounded(SKCanvas c, int w, int h, float inset, float radius, bool fill, float glow)
    {
        var rect = new SKRect(inset, inset, w - inset, h - inset);
        if (fill)
        {
            using var p = new SKPaint { Color = SKColors.White, IsAntialias = true };
            c.DrawRoundRect(rect, radius, radius, p);
            return;
        }
        using (var halo = new SKPaint { Color = SKColors.White.WithAlpha(120), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6f, ImageFilter = SKImageFilter.CreateBlur(glow * 0.5f, glow * 0.5f) })
        {
            c.DrawRoundRect(rect, radius, radius, halo);
        }
        using var line = new SKPaint { Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3f };
        c.DrawRoundRect(rect, radius, radius, line);
    }

    private static void PaintKnob(SKCanvas c)
    {
        // The halo disc is 4 pixels larger in radius than the core, so its blurred rim shows
        // around it. From the centre at 48 it leaves 22 pixels for the blur to fade before the
        // picture's edge.
        using (var halo = new SKPaint { Color = SKColors.White.WithAlpha(140), IsAntialias = true, ImageFilter = SKImageFilter.CreateBlur(8f, 8f) })
        {
            c.DrawCircle(48f, 48f, 26f, halo);
        }
        using var core = new SKPaint { Color = SKColors.White, IsAntialias = true };
        c.DrawCircle(48f, 48f, 22f, core);
    }

    private static void PaintCheck(SKCanvas c)
    {
        using var path = new SKPath();
        // With y running down, the stroke drops to its low point at (41, 66) and then rises to the
        // right.
        path.MoveTo(24f, 50f);
        path.LineTo(41f, 66f);
        path.LineTo(73f, 30f);
        using (var halo = new SKPaint { Color = SKColors.White.WithAlpha(150), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 12f, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, ImageFilter = SKImageFilter.CreateBlur(5f, 5f) })
        {
            c.DrawPath(path, halo);
        }
        using var line = new SKPaint { Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 9f, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        c.DrawPath(path, line);
    }

    private static void PaintGlow(SKCanvas c)
    {
        // Opacity falls from full at the centre to 90 of 255 at about 22 pixels (0.35 × 64) and to
        // zero at 64. The corners lie farther out, about 90 pixels, where Clamp repeats the last,
        // transparent colour.
        using var shader = SKShader.CreateRadialGradient(new SKPoint(64f, 64f), 64f,
            new[] { SKColors.White, SKColors.White.WithAlpha(90), SKColors.White.WithAlpha(0) }, new[] { 0f, 0.35f, 1f }, SKShaderTileMode.Clamp);
        using var p = new SKPaint { Shader = shader, IsAntialias = true };
        c.DrawRect(0, 0, 128, 128, p);
    }

    private static void PaintCaretArrow(SKCanvas c)
    {
        using var path = new SKPath();
        // The middle point has the largest y, so the chevron points down.
        path.MoveTo(7f, 11f);
        path.LineTo(16f, 21f);
        path.LineTo(25f, 11f);
        using var line = new SKPaint { Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3.5f, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        c.DrawPath(path, line);
    }
}
