/*
 * Keeps the drawing's palette in one place: fixed colours for the sheet and the plate cells, and
 * Of for whatever depends on a light attribute, so units and ball paths of one attribute match.
 */
using DQ.MZ.DataModel;
using SkiaSharp;

namespace DQ.MZ.StageTool.Render;

/// <summary>The colours of the light attributes and of the board, as the game shows them: neon on navy.</summary>
public static class UnitColours
{
    public static readonly SKColor Background = new(0x0B, 0x12, 0x30);
    public static readonly SKColor FreeCell = new(0x12, 0x1B, 0x3F);
    public static readonly SKColor FixedCell = new(0x2A, 0x33, 0x62);
    public static readonly SKColor AnswerCell = new(0x1F, 0x4F, 0x4A);
    public static readonly SKColor GridLine = new(0x25, 0x2F, 0x5C);
    public static readonly SKColor Label = new(0xC8, 0xD0, 0xF0);

    /// <summary>
    /// Attributes without an entry become grey; Rejector is one of them, and StageRenderer marks it
    /// with a dark cross.
    /// </summary>
    public static SKColor Of(LightAttribute attribute) => attribute switch
    {
        LightAttribute.Red => new SKColor(0xFF, 0x4D, 0x5E),
        LightAttribute.Yellow => new SKColor(0xFF, 0xD2, 0x3F),
        LightAttribute.Green => new SKColor(0x3D, 0xDC, 0x84),
        LightAttribute.Blue => new SKColor(0x4D, 0xA3, 0xFF),
        LightAttribute.Purple => new SKColor(0xB5, 0x65, 0xFF),
        LightAttribute.Almighty => new SKColor(0xF2, 0xF2, 0xF2),
        _ => new SKColor(0x6A, 0x6A, 0x72),
    };
}
