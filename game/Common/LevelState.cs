namespace DQ.MZ.Common;

/// <summary>Stored as its integer.</summary>
public enum LevelState
{
    Null = 0,
    Locked = 1,
    Unlocked = 2,
    Complete = 3,
}
