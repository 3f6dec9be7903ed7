namespace Nexo.UI;

/// <summary>One laid-out line: its box in the label's own space (y up) and its runs.</summary>
public readonly record struct TextLine(float X, float Top, float Width, float Height, int FirstRun, int RunCount);
