namespace Nexo.Routines;

/// <summary>Resumes once this many seconds of game time (scaled by the clock's time scale) have passed.</summary>
public sealed class WaitSeconds : RoutineWait
{
    public WaitSeconds(float seconds) => Seconds = seconds;

    /// <summary>0 or less resumes in the next frame.</summary>
    public float Seconds { get; }
}
