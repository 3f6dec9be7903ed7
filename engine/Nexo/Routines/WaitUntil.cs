namespace Nexo.Routines;

/// <summary>
/// Resumes in the first routine phase, from the next frame on, in which the condition holds.
/// The condition is asked once per frame.
/// </summary>
public sealed class WaitUntil : RoutineWait
{
    public WaitUntil(Func<bool> condition) => Condition = condition ?? throw new ArgumentNullException(nameof(condition));

    public Func<bool> Condition { get; }
}
