namespace DQ.MZ.Scenes.Board;

/// <summary>
/// Where the board's parts sit in the play world (camera size 40: 45 × 80 units on a 720 × 1280
/// window, y up) and the values the scene sets on its managers. Change them here.
/// </summary>
public sealed record BoardLayout
{
    public static BoardLayout Default => new();

    /// <summary>Centre of the board's back panel: above the middle, leaving room for the pallet below.</summary>
    public Vec2 BoardCentre { get; init; } = new(0f, 6f);

    /// <summary>World y of the pallet row.</summary>
    public float PalletY { get; init; } = -23f;

    /// <summary>Side of a pallet slot: a plate waiting there is this wide.</summary>
    public float PalletSlotSize { get; init; } = 10.5f;

    /// <summary>Distance between the centres of neighbouring visible slots.</summary>
    public float PalletDistance { get; init; } = 13.5f;

    /// <summary>Extra slot steps that push hidden slots out of view.</summary>
    public float PalletOutRangeOffset { get; init; } = 5f;

    /// <summary>Seconds of one pallet scroll step.</summary>
    public float PalletMoveDuration { get; init; } = 0.12f;

    /// <summary>The camera stands in front of everything and looks along +z.</summary>
    public float CameraZ { get; init; } = -100f;

    /// <summary>Thickness of the glowing walls round the board.</summary>
    public float WallThickness { get; init; } = 0.5f;

    /// <summary>Dark space between the board's outer cells and its walls, so units on the edge never sit in the walls' glow.</summary>
    public float WallGap { get; init; } = 0.6f;

    /// <summary>Width of the pallet's frame: the three visible slots and a small margin, leaving room for the scroll buttons outside it.</summary>
    public float PalletFrameWidth => PalletDistance * 2f + PalletSlotSize + 1f;

    /// <summary>Radians per second of the shared phase: launch marks bounce about once a second.</summary>
    public float RadianFrequency { get; init; } = 3.2f;

    /// <summary>How far a launch mark bounces along its heading, in its own units.</summary>
    public float MarkBounce { get; init; } = 0.14f;

    /// <summary>The clear performance: balls held at this depth, gathering, then circling.</summary>
    public float PerformanceDepth { get; init; } = -8f;

    public float GatherDuration { get; init; } = 0.7f;

    public float CircleDuration { get; init; } = 2.4f;
}
