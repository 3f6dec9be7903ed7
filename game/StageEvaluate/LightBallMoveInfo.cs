using DQ.MZ.DataModel;
using Nexo;

namespace DQ.MZ.StageEvaluate;

/// <summary>One turning point of a ball's path: the unit-space cell and the step the ball has after it.</summary>
public readonly struct LightBallMoveInfo : IEquatable<LightBallMoveInfo>
{
    /// <summary>The unit-space cell of the turning point.</summary>
    public readonly Vec2i UnitInfoSpacePosition;

    /// <summary>The step after this point; for the last point of a finished path, the step the ball arrived with.</summary>
    public readonly Vec2i Progress;

    public LightBallMoveInfo(Vec2i unitInfoSpacePosition, Vec2i progress)
    {
        UnitInfoSpacePosition = unitInfoSpacePosition;
        Progress = progress;
    }

    public bool Equals(LightBallMoveInfo other) => UnitInfoSpacePosition == other.UnitInfoSpacePosition && Progress == other.Progress;

    public override bool Equals(object? obj) => obj is LightBallMoveInfo other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(UnitInfoSpacePosition, Progress);

    /// <summary>"Position: (3, 0), Progress: (0, 1)".</summary>
    public override string ToString() => "Position: " + Vec2iText.Format(UnitInfoSpacePosition) + ", Progress: " + Vec2iText.Format(Progress);
}
