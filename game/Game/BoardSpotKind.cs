/*
 * Tells whether a BoardSpot's Slot, Cell or neither applies.
 */
namespace DQ.MZ.Game;

public enum BoardSpotKind
{
    /// <summary>
    /// Zero, so a default BoardSpot is outside.
    /// </summary>
    Outside,
    Pallet,
    Board,
}
