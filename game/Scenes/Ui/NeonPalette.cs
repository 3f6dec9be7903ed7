using Nexo;

namespace DQ.MZ.Scenes.Ui;

/// <summary>
/// The colours of the game's screens and dialogs: neon light on deep navy, one hue per light
/// colour of the board, and the tones of panels, text and controls.
/// </summary>
public static class NeonPalette
{
    public static readonly Rgba Background = Rgba.Hex("#040716");
    public static readonly Rgba BackgroundGlow = Rgba.Hex("#1B3A8C").WithAlpha(0.35f);
    public static readonly Rgba Grid = new(0.22f, 0.42f, 0.85f, 0.10f);
    public static readonly Rgba GridMajor = new(0.25f, 0.5f, 1f, 0.2f);

    public static readonly Rgba Red = Rgba.Hex("#FF3D5C");
    public static readonly Rgba Orange = Rgba.Hex("#FF8A2B");
    public static readonly Rgba Yellow = Rgba.Hex("#FFD638");
    public static readonly Rgba Green = Rgba.Hex("#40FF8C");
    public static readonly Rgba Blue = Rgba.Hex("#339EFF");
    public static readonly Rgba Purple = Rgba.Hex("#BD61FF");
    public static readonly Rgba White = Rgba.Hex("#F2F7FF");
    public static readonly Rgba Cyan = Rgba.Hex("#40E6FF");

    public static readonly Rgba PanelFill = new(0.035f, 0.06f, 0.15f, 0.9f);
    public static readonly Rgba PanelFrame = new(0.3f, 0.75f, 1f, 0.9f);
    public static readonly Rgba Shadow = new(0f, 0f, 0.02f, 0.6f);
    public static readonly Rgba Text = Rgba.Hex("#E6F2FF");
    public static readonly Rgba TextDim = Rgba.Hex("#8CA8E0");
    public static readonly Rgba Accent = Rgba.Hex("#4DEBFF");
    public static readonly Rgba ControlFill = Rgba.Hex("#12214D");
    public static readonly Rgba Track = Rgba.Hex("#1F3366");

    /// <summary>The keyboard focus ring: warm gold, so it never reads as one more cyan frame.</summary>
    public static readonly Rgba Focus = Rgba.Hex("#FFD23D");

    /// <summary>Fill and frame colour of a button of <paramref name="tone"/>.</summary>
    public static (Rgba Fill, Rgba Frame, Rgba Ink) Of(NeonTone tone) => tone switch
    {
        NeonTone.Primary => (Rgba.Hex("#127ACC"), Rgba.Hex("#8CF2FF"), Rgba.White),
        NeonTone.Launch => (Rgba.Hex("#D9591A"), Rgba.Hex("#FFC27A"), Rgba.White),
        NeonTone.Danger => (Rgba.Hex("#A61A3D"), Rgba.Hex("#FF8CA6"), Rgba.White),
        NeonTone.Success => (Rgba.Hex("#0F8C52"), Rgba.Hex("#8CFFC2"), Rgba.White),
        _ => (ControlFill, PanelFrame, Text),
    };
}
