using DQ.MZ.DataModel;
using Nexo;

namespace DQ.MZ.StageEvaluate;

/// <summary>One simulated ball; a working record that lives for one evaluation.</summary>
public sealed class SimulateLaunchSet
{
    /// <summary>
    /// The ball itself: an owned clone of its launcher's unit in the space. Position is the ball's
    /// current unit-space cell, Rotation its heading in radians, Attribute its colour.
    /// </summary>
    public UnitInfo LauncherModel;

    /// <summary>The launcher's own unit in the space, by reference; tells the ball its own launcher.</summary>
    public UnitInfo OriginLauncherInfo;

    /// <summary>The cell offset of each step, each component −1, 0 or 1.</summary>
    public Vec2i Progress;

    /// <summary>What is reported for this ball; it outlives the set.</summary>
    public LightBallResult Result;

    public SimulateLaunchSet(UnitInfo launcherModel, UnitInfo originLauncherInfo, LightBallResult result)
    {
        LauncherModel = launcherModel;
        OriginLauncherInfo = originLauncherInfo;
        Result = result;
    }
}
