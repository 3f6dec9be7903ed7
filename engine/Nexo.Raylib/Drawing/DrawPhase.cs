namespace Nexo.Raylib.Drawing;

/// <summary>The passes of a drawn frame, in order.</summary>
public enum DrawPhase
{
    World,
    Emission,
    BrightPass,
    Blur,
    Composite,
    Ui,
    Present,
    Count,
}
