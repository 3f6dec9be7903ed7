using Nexo;

namespace DQ.MZ.Scenes.Tuning;

/// <summary>Text contrast as the WCAG defines it: (lighter + 0.05) / (darker + 0.05) of the relative luminances.</summary>
public static class ColorContrast
{
    /// <summary>The least contrast we accept for the text of a button.</summary>
    public const double MinTextContrast = 4.5;

    /// <summary>Relative luminance of an sRGB colour (alpha ignored, channels clamped to 0..1).</summary>
    public static double RelativeLuminance(Rgba color) =>
        0.2126 * Linear(color.r) + 0.7152 * Linear(color.g) + 0.0722 * Linear(color.b);

    /// <summary>1 for the same colour up to 21 for black on white; the order of the two does not matter.</summary>
    public static double Ratio(Rgba a, Rgba b)
    {
        double la = RelativeLuminance(a);
        double lb = RelativeLuminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>Black or white, whichever reads better on <paramref name="back"/>; always at least 4.5 : 1.</summary>
    public static Rgba ReadableTextOn(Rgba back) => Ratio(back, Rgba.White) >= Ratio(back, Rgba.Black) ? Rgba.White : Rgba.Black;

    private static double Linear(float channel)
    {
        double c = Math.Clamp(float.IsFinite(channel) ? channel : 0f, 0f, 1f);
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }
}
