using Nexo.UI;

namespace Nexo.Raylib.Text;

/// <summary>
/// A run of text already placed by the UI's layout, in pixels from the picture's top-left:
/// <see cref="Top"/> is the top of its line box (the baseline lies one ascent below it).
/// <see cref="Color"/> null means the label's colour, applied when drawn.
/// </summary>
public readonly record struct PlacedRun(string Text, FontStyle Style, float Size, Rgba? Color, float X, float Top);
