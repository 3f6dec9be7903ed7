namespace Nexo;

/// <summary>
/// The game clock. <see cref="Delta"/> and <see cref="Time"/> follow <see cref="TimeScale"/>;
/// the unscaled values follow real time (in headless runs, the fixed step).
/// </summary>
public static class Clock
{
    private static float _timeScale = 1f;

    /// <summary>Scaled seconds since the previous frame.</summary>
    public static float Delta { get; private set; }

    /// <summary>Real seconds since the previous frame.</summary>
    public static float UnscaledDelta { get; private set; }

    /// <summary>Scaled seconds since the world started.</summary>
    public static float Time { get; private set; }

    /// <summary>Real seconds since the world started.</summary>
    public static float UnscaledTime { get; private set; }

    /// <summary>Frames started since the world started; the first frame is 1.</summary>
    public static int FrameCount { get; private set; }

    /// <summary>Speed of game time: 0 pauses it, 1 is normal. Negative values are refused.</summary>
    public static float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale is 0 or more.");
            _timeScale = value;
        }
    }

    internal static void Advance(float unscaledDelta)
    {
        if (unscaledDelta < 0f || float.IsNaN(unscaledDelta)) unscaledDelta = 0f;
        UnscaledDelta = unscaledDelta;
        Delta = unscaledDelta * _timeScale;
        UnscaledTime += unscaledDelta;
        Time += Delta;
        FrameCount++;
    }

    internal static void Reset()
    {
        _timeScale = 1f;
        Delta = UnscaledDelta = Time = UnscaledTime = 0f;
        FrameCount = 0;
    }
}
