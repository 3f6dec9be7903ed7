namespace DQ_Tool.Event;

/// <summary>How a swiped node's displacement is shaped.</summary>
public enum SwipeMoveKind
{
    /// <summary>Each axis follows the drag on its own, through the rubber band.</summary>
    Cartesian = 0,

    /// <summary>The node keeps the drag's direction but goes only as far as the dominant axis.</summary>
    Polar = 1,
}
