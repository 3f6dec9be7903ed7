namespace Nexo.UI;

/// <summary>How far a scroll view's content may move.</summary>
public enum ScrollMovement
{
    /// <summary>The content never leaves a gap at the viewport's edges.</summary>
    Clamped = 0,

    /// <summary>The content moves freely.</summary>
    Unrestricted = 1,
}
