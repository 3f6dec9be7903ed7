namespace DQ.MZ.Result;

/// <summary>
/// What the result screen needs of the play just finished: the three star conditions, the stars
/// newly added to the hint currency, and whether the cleared stage was the first tutorial stage
/// cleared for the first time (then retry and stage select are hidden, so the second tutorial follows).
/// </summary>
public sealed record PlayOutcome(bool Cleared, bool WithinTarget, bool SameGoal, int NewStarNum, bool TutorialFollows)
{
    /// <summary>One point per condition met, 0 to 3.</summary>
    public int Stars => (Cleared ? 1 : 0) + (WithinTarget ? 1 : 0) + (SameGoal ? 1 : 0);
}
