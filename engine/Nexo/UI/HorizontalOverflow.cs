namespace Nexo.UI;

/// <summary>What a line wider than the rectangle does.</summary>
public enum HorizontalOverflow
{
    /// <summary>Breaks onto the next line (between words; inside a word only when it is wider than the rectangle).</summary>
    Wrap = 0,

    /// <summary>Runs on past the edge; only line breaks in the text start new lines.</summary>
    Overflow = 1,
}
