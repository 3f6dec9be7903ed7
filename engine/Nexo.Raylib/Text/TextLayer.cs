namespace Nexo.Raylib.Text;

/// <summary>Which runs a text picture holds.</summary>
public enum TextLayer
{
    /// <summary>Runs in the label's colour, drawn white and tinted when drawn.</summary>
    Tinted,

    /// <summary>Runs with a colour of their own, drawn in that colour; only the label's alpha applies.</summary>
    Colored,
}
