namespace Nexo.Routines;

/// <summary>
/// Resumes in the end-of-frame phase, after the late updates: in the same frame when yielded
/// before that phase, otherwise in the next frame's.
/// </summary>
public sealed class WaitEndOfFrame : RoutineWait
{
    /// <summary>The one instance; the wait has no settings.</summary>
    public static readonly WaitEndOfFrame Instance = new();

    private WaitEndOfFrame()
    {
    }
}
