namespace Nexo.UI;

/// <summary>What lines below the rectangle do.</summary>
public enum VerticalOverflow
{
    /// <summary>Lines that do not fit whole are left out.</summary>
    Truncate = 0,

    /// <summary>Every line is shown, past the edge if need be.</summary>
    Overflow = 1,
}
