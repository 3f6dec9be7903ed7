namespace Nexo.UI;

/// <summary>How a canvas turns its reference resolution into window pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.ConstantScale"/> pixels, whatever the window.</summary>
    ConstantPixelSize = 0,

    /// <summary>The whole reference area stays visible: the smaller of the width and height ratios. Extra room appears on the longer side.</summary>
    Expand = 1,

    /// <summary>The reference area fills the window: the larger ratio; the longer side is cut.</summary>
    Shrink = 2,

    /// <summary>Blend between matching the width (0) and the height (1) by <see cref="Canvas.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight = 3,
}
