namespace Nexo.UI;

/// <summary>Where text sits in its rectangle: one of nine positions.</summary>
public enum TextAlign
{
    TopLeft = 0,
    Top = 1,
    TopRight = 2,
    Left = 3,
    Center = 4,
    Right = 5,
    BottomLeft = 6,
    Bottom = 7,
    BottomRight = 8,
}
