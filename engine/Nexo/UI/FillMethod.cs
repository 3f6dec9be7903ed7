namespace Nexo.UI;

/// <summary>Direction a filled image grows in.</summary>
public enum FillMethod
{
    /// <summary>From the left (origin 0) or the right (origin 1).</summary>
    Horizontal = 0,

    /// <summary>From the bottom (origin 0) or the top (origin 1).</summary>
    Vertical = 1,

    /// <summary>A sweep around the centre, starting at the bottom (0), right (1), top (2) or left (3).</summary>
    Radial360 = 2,
}
