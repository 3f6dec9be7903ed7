namespace DQ.MZ.Common;

/// <summary>Stored as its integer.</summary>
public enum StageState
{
    Null = 0,
    Locked = 1,
    Unlocked = 2,
    Clear = 3,
}
