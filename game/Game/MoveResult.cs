namespace DQ.MZ.Game;

/// <summary>How a move ended, which tells the plates what to animate.</summary>
public enum MoveResult
{
    /// <summary>Nothing changes; a dragged plate goes back where it came from.</summary>
    Returned,
    /// <summary>A pallet plate lies on a free cell; the slot gets a fresh copy.</summary>
    Placed,
    /// <summary>A placed plate went to a free cell.</summary>
    Moved,
    /// <summary>A placed plate and the player's plate on its target changed cells.</summary>
    Swapped,
    /// <summary>A pallet plate took a cell from the player's plate lying there, which is removed.</summary>
    Replaced,
    /// <summary>A placed plate left the board.</summary>
    Removed,
    /// <summary>A plate turned a quarter.</summary>
    Turned,
}
