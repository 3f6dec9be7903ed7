using SkiaSharp;

namespace Nexo.Raylib.Text;

/// <summary>Glyphs of one font placed in the layout (pixels from the box's top-left, baseline positions).</summary>
public sealed record PositionedRun(SKFont Font, Rgba? Color, ushort[] Glyphs, SKPoint[] Positions);
