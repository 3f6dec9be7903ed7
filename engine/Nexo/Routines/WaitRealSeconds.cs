namespace Nexo.Routines;

/// <summary>Resumes once this many seconds of real time have passed, whatever the time scale.</summary>
public sealed class WaitRealSeconds : RoutineWait
{
    public WaitRealSeconds(float seconds) => Seconds = seconds;

    /// <summary>0 or less resumes in the next frame.</summary>
    public float Seconds { get; }
}
