namespace Nexo.Audio;

/// <summary>
/// One play of a clip by a source (its main play or a one-shot). Where it is in the clip follows
/// the clock's unscaled time, so the model knows what is sounding without asking any device.
/// </summary>
internal sealed class AudioVoice
{
    public int Id;
    public AudioSource? Source;
    public AudioClip? Clip;
    public bool Loop;
    public bool OneShot;
    public bool Paused;
    public bool Ended;
    public float StartTime;
    public float StartPosition;
    public float Pitch = 1f;
    public float VolumeScale = 1f;

    /// <summary>Seconds into the clip, counting loops (not wrapped).</summary>
    public float RawPosition(float now) => Paused ? StartPosition : StartPosition + (now - StartTime) * Pitch;

    /// <summary>Seconds into the clip, within 0..length.</summary>
    public float Position(float now)
    {
        float length = Clip!.Length;
        float p = RawPosition(now);
        if (length <= 0f) return 0f;
        if (Loop) return p % length;
        return MathF.Min(p, length);
    }

    public bool IsFinished(float now) => Ended || (!Loop && !Paused && RawPosition(now) >= Clip!.Length);

    public bool IsSounding(float now) => !Ended && !Paused && !IsFinished(now);

    /// <summary>Freezes the position, e.g. before a pitch change or a pause.</summary>
    public void Rebase(float now)
    {
        StartPosition = RawPosition(now);
        StartTime = now;
    }

    public void Clear()
    {
        Source = null;
        Clip = null;
        Loop = OneShot = Paused = Ended = false;
        StartTime = StartPosition = 0f;
        Pitch = VolumeScale = 1f;
    }
}
