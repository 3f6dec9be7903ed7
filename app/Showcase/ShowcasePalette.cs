/*
 * Fixed colours given as red, green, blue and alpha from 0 to 1, shared so that the same tone is
 * not typed twice. ShowcaseController picks the ball's glow and trail from six of them.
 */
using Nexo;

namespace DQ.MZ.App.Showcase;

/// <summary>The neon colours of the showcase, one per light attribute, and the UI's own tones.</summary>
internal static class ShowcasePalette
{
    public static readonly Rgba Background = new(0.015f, 0.027f, 0.075f, 1f);
    public static readonly Rgba Grid = new(0.22f, 0.42f, 0.85f, 0.10f);
    /// <summary>
    /// Brighter and less transparent than Grid, 0.18 against 0.10, so these lines stand out from
    /// the ordinary ones.
    /// </summary>
    public static readonly Rgba GridMajor = new(0.25f, 0.5f, 1f, 0.18f);

    public static readonly Rgba Red = new(1f, 0.24f, 0.36f, 1f);
    public static readonly Rgba Yellow = new(1f, 0.84f, 0.22f, 1f);
    public static readonly Rgba Green = new(0.25f, 1f, 0.55f, 1f);
    public static readonly Rgba Blue = new(0.2f, 0.62f, 1f, 1f);
    public static readonly Rgba Purple = new(0.74f, 0.38f, 1f, 1f);
    public static readonly Rgba White = new(0.95f, 0.97f, 1f, 1f);
    public static readonly Rgba Cyan = new(0.25f, 0.9f, 1f, 1f);

    /// <summary>
    /// An alpha of 0.86 lets a little of what lies behind the panel show through.
    /// </summary>
    public static readonly Rgba PanelFill = new(0.035f, 0.06f, 0.15f, 0.86f);
    public static readonly Rgba PanelFrame = new(0.3f, 0.75f, 1f, 0.9f);
    public static readonly Rgba Text = new(0.9f, 0.95f, 1f, 1f);
    public static readonly Rgba TextDim = new(0.55f, 0.68f, 0.9f, 1f);
    public static readonly Rgba Accent = new(0.3f, 0.92f, 1f, 1f);
    public static readonly Rgba ControlFill = new(0.07f, 0.13f, 0.3f, 1f);
}
