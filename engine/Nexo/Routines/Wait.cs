namespace Nexo.Routines;

/// <summary>
/// Short ways to write a routine's waits: <c>yield return Wait.Seconds(0.5f);</c>.
/// <c>yield return null</c> waits for the next frame. Each call here makes a new wait object;
/// routines that wait in a loop keep theirs in a field instead.
/// </summary>
public static class Wait
{
    /// <summary>Waits for the end-of-frame phase.</summary>
    public static WaitEndOfFrame EndOfFrame => WaitEndOfFrame.Instance;

    public static WaitSeconds Seconds(float seconds) => new(seconds);

    public static WaitRealSeconds RealSeconds(float seconds) => new(seconds);

    public static WaitUntil Until(Func<bool> condition) => new(condition);
}
