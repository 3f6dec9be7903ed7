using SkiaSharp;

namespace Lumaze.IconGen;

/// <summary>The icon, drawn on a unit square and scaled, so every size is painted rather than resampled.</summary>
internal static class IconPainter
{
    private static readonly SKColor Navy = new(0x0B, 0x10, 0x26);
    private static readonly SKColor Grid = new(0x26, 0x32, 0x5C);
    private static readonly SKColor Cyan = new(0x38, 0xE8, 0xFF);
    private static readonly SKColor Magenta = new(0xFF, 0x5C, 0xD6);
    private static readonly SKColor Core = new(0xF4, 0xFF, 0xFF);

    public static SKBitmap Paint(int size)
    {
        var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(size);
        bool small = size < 32;

        // The board: a rounded tile with a faint grid.
        using (var tile = new SKPaint { Color = Navy, IsAntialias = true })
            canvas.DrawRoundRect(new SKRect(0.03f, 0.03f, 0.97f, 0.97f), 0.18f, 0.18f, tile);
        if (!small)
        {
            using var grid = new SKPaint { Color = Grid, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 0.012f };
            for (int i = 1; i < 4; i++)
            {
                float p = 0.03f + i * 0.235f;
                canvas.DrawLine(p, 0.08f, p, 0.92f, grid);
                canvas.DrawLine(0.08f, p, 0.92f, p, grid);
            }
        }

        // The light's path: in from the left, off the mirror, up into the goal.
        using var path = new SKPath();
        path.MoveTo(0.14f, 0.70f);
        path.LineTo(0.70f, 0.70f);
        path.LineTo(0.70f, 0.32f);
        Glow(canvas, Cyan, small ? 0.07f : 0.045f, s => s.DrawPath(path, Stroke(Cyan, small ? 0.07f : 0.045f)));

        // The mirror, a bright bar at 45 degrees where the path turns.
        Glow(canvas, Magenta, 0.06f, s => s.DrawLine(0.60f, 0.80f, 0.80f, 0.60f, Stroke(Magenta, small ? 0.08f : 0.06f)));

        // The goal: a ring with a core.
        Glow(canvas, Cyan, 0.05f, s => s.DrawCircle(0.70f, 0.27f, 0.13f, Stroke(Cyan, small ? 0.07f : 0.05f)));

        // The ball, a white-hot core in a halo.
        using (var halo = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(0.30f, 0.70f), 0.17f, [Core, Cyan.WithAlpha(140), Cyan.WithAlpha(0)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp) })
            canvas.DrawCircle(0.30f, 0.70f, 0.17f, halo);
        using (var core = new SKPaint { Color = Core, IsAntialias = true })
            canvas.DrawCircle(0.30f, 0.70f, small ? 0.09f : 0.065f, core);
        canvas.Flush();
        return bitmap;
    }

    private static SKPaint Stroke(SKColor colour, float width) => new() { Color = colour, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };

    /// <summary>Draws twice: a soft blurred copy for the glow, then the sharp line.</summary>
    private static void Glow(SKCanvas canvas, SKColor colour, float blur, Action<SKCanvas> draw)
    {
        using (var layer = new SKPaint { ImageFilter = SKImageFilter.CreateBlur(blur * 0.6f, blur * 0.6f), ColorFilter = SKColorFilter.CreateBlendMode(colour.WithAlpha(200), SKBlendMode.SrcIn) })
        {
            canvas.SaveLayer(layer);
            draw(canvas);
            canvas.Restore();
        }
        draw(canvas);
    }
}
