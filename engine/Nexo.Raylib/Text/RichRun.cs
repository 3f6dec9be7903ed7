namespace Nexo.Raylib.Text;

/// <summary>
/// A piece of text with one look. <see cref="Color"/> null means the label's own colour, which
/// is applied when the text is drawn; <see cref="Size"/> null means the request's size.
/// </summary>
public readonly record struct RichRun(string Text, UI.FontStyle Style = UI.FontStyle.Normal, Rgba? Color = null, float? Size = null);
