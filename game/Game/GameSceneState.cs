namespace DQ.MZ.Game;

/// <summary>The play scene's states: which input it accepts at a given moment.</summary>
public enum GameSceneState
{
    /// <summary>Idle: taps, drags, swipes and every button.</summary>
    Normal = 0,
    /// <summary>The pallet is scrolling.</summary>
    Swipe = 1,
    /// <summary>A plate is being dragged.</summary>
    Drag = 2,
    /// <summary>A plate is turning.</summary>
    Rotate = 3,
    /// <summary>A plate (or all the player's plates) is being removed.</summary>
    Destroy = 4,
    /// <summary>Light balls are running after a launch.</summary>
    Trace = 5,
    /// <summary>All balls have finished; the clear or failure routine runs.</summary>
    DoneAction = 6,
}
