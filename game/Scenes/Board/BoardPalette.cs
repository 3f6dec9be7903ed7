using DQ.MZ.DataModel;
using Nexo;

namespace DQ.MZ.Scenes.Board;

/// <summary>
/// The colours of the board: neon light on deep navy. Each light colour also has a symbol
/// (<see cref="BoardSymbols"/>), so the colours never depend on hue alone.
/// </summary>
public static class BoardPalette
{
    public static readonly Rgba Navy = Rgba.Hex("#0A0F24");
    public static readonly Rgba BoardBack = Rgba.Hex("#0C1433");
    public static readonly Rgba BoardEdge = Rgba.Hex("#2B3F86");
    public static readonly Rgba Cell = Rgba.Hex("#121C45");
    public static readonly Rgba PalletBack = Rgba.Hex("#0E1738");
    public static readonly Rgba Wall = Rgba.Hex("#22D3FF");
    public static readonly Rgba PlateNormal = Rgba.Hex("#22409A").WithAlpha(0.85f);
    public static readonly Rgba PlateFixed = Rgba.Hex("#30354C").WithAlpha(0.95f);
    public static readonly Rgba PlateHint = Rgba.Hex("#0E5E56").WithAlpha(0.88f);
    public static readonly Rgba PlateSelected = Rgba.Hex("#2A4DAA").WithAlpha(0.95f);
    public static readonly Rgba SkyText = Rgba.Hex("#6FE3FF");
    public static readonly Rgba OrangeText = Rgba.Hex("#FF9B3D");

    /// <summary>Every light colour, in the order of the enumeration.</summary>
    public static readonly LightAttribute[] Attributes =
    [
        LightAttribute.Almighty, LightAttribute.Red, LightAttribute.Yellow, LightAttribute.Green,
        LightAttribute.Blue, LightAttribute.Purple, LightAttribute.Rejector,
    ];

    /// <summary>The hue of a light colour: white for the all-matching one, dark grey for the one that matches nothing.</summary>
    public static Rgba Hue(LightAttribute attribute) => attribute switch
    {
        LightAttribute.Almighty => Rgba.Hex("#F2F5FF"),
        LightAttribute.Red => Rgba.Hex("#FF3358"),
        LightAttribute.Yellow => Rgba.Hex("#FFD21F"),
        LightAttribute.Green => Rgba.Hex("#2BFF88"),
        LightAttribute.Blue => Rgba.Hex("#2E9BFF"),
        LightAttribute.Purple => Rgba.Hex("#B45CFF"),
        LightAttribute.Rejector => Rgba.Hex("#5A6079"),
        _ => Rgba.Hex("#FF00FF"),
    };

    /// <summary>Whether the colour glows: the colour that matches nothing is dull on purpose.</summary>
    public static bool Glows(LightAttribute attribute) => attribute != LightAttribute.Rejector;
}
