namespace DQ.MZ.StageEvaluate;

/// <summary>How a simulated ball ended; stored as its integer value.</summary>
public enum LightBallResultState
{
    /// <summary>Still moving.</summary>
    None = 0,
    /// <summary>Entered a goal of a matching colour that no other ball had taken.</summary>
    ReachGoal = 1,
    /// <summary>Left the board or hit an obstacle of a non-matching colour.</summary>
    Destroyed = 2,
    /// <summary>Came back onto its own launcher with its launch step; it would circle for ever. The spelling is the stored name.</summary>
    Roop = 3,
}
