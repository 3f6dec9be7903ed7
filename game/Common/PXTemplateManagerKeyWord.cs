/*
 * Keeps the template names as compile-time string constants, each spelled exactly like its
 * identifier; other assemblies copy the values in when they are built, so a changed string reaches
 * them only after a rebuild.
 */
namespace DQ.MZ.Common;

/// <summary>The names of the game's templates.</summary>
public static class PXTemplateManagerKeyWord
{
    public const string LightBall = "LightBall";
    public const string ViewBase = "ViewBase";
    public const string Plate = "Plate";
    public const string PlateBase = "PlateBase";
    public const string ReflectUnit = "ReflectUnit";
    public const string FoldUnit = "FoldUnit";
    public const string GoalUnit = "GoalUnit";
    public const string GoalOutUnit = "GoalOutUnit";
    public const string GoalInUnit = "GoalInUnit";
    public const string LauncherUnit = "LauncherUnit";
    public const string LauncherMark = "LauncherMark";
    public const string ObstacleUnit = "ObstacleUnit";
    public const string DialogHide = "DialogHide";
    public const string AllReflectUnit = "AllReflectUnit";
    public const string ColorChangerUnit = "ColorChangerUnit";
    /// <summary>
    /// Begins with the whole of LightBall, as PlateBase does with Plate, so only a full-string
    /// comparison tells such pairs apart.
    /// </summary>
    public const string LightBallEffect = "LightBallEffect";
    public const string LauncherMarkEffect = "LauncherMarkEffect";
    public const string BoardEffect = "BoardEffect";
    public const string ObstacleEffect = "ObstacleEffect";
}
