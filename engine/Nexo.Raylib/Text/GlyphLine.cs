namespace Nexo.Raylib.Text;

/// <summary>One laid-out line: its text range (trailing spaces excluded), placement and size in pixels.</summary>
public readonly record struct GlyphLine(int Start, int End, float X, float Top, float Baseline, float Width, float Height);
