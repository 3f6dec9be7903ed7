namespace Nexo.Raylib.Drawing;

/// <summary>How the UI drawer draws one prepared graphic.</summary>
internal enum UiItemKind
{
    /// <summary>Nothing to draw: transparent, without a rectangle, clipped away or failed.</summary>
    None,

    /// <summary>A sprite or a plain colour, simple, nine-sliced or filled.</summary>
    Image,

    /// <summary>A label through its cached text picture, with the caret of its field.</summary>
    Label,

    /// <summary>A label in raylib's own font, for a system without fonts.</summary>
    BuiltinLabel,

    /// <summary>A kind of graphic this drawer does not know: its pixels cannot be vouched for.</summary>
    Unknown,
}
