namespace Nexo.Routines;

/// <summary>
/// Something a routine can yield to be resumed later. Waits hold only their settings, never the
/// moment they were yielded, so one instance can be kept in a field and yielded again and again.
/// </summary>
public abstract class RoutineWait
{
    private protected RoutineWait()
    {
    }
}
