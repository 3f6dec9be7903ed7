namespace Nexo.Audio;

/// <summary>
/// Plays clips on its node: one main play (<see cref="Play"/>, looping or not) and any number of
/// overlapping one-shots. Whether it is playing follows the clock's unscaled time, so it reads
/// the same with a sound device, without one, and whatever the time scale.
/// </summary>
/// <remarks>
/// A source that stops being enabled and active, or is destroyed, stops everything it plays.
/// </remarks>
public sealed class AudioSource : VantaBehavior
{
    private const float MinPitch = 0.01f;
    private const float MaxPitch = 10f;

    private AudioClip? _clip;
    private bool _loop;
    private float _volume = 1f;
    private float _pitch = 1f;
    private AudioMixerGroup? _outputGroup;

    [NonCopied] private AudioVoice? _main;
    [NonCopied] private float _startAt;
    [NonCopied] private readonly List<AudioVoice> _oneShots = new();

    /// <summary>The clip of the main play. Changing it stops the main play.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            StopMain();
            _clip = value;
            _startAt = 0f;
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            if (_loop == value) return;
            _loop = value;
            // The output learns of the change by a fresh voice at the same place.
            if (_main != null) Restart(_main.Position(Clock.UnscaledTime));
        }
    }

    /// <summary>0..1, times the output group's volume.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            float v = float.IsNaN(value) ? _volume : Math.Clamp(value, 0f, 1f);
            if (v == _volume) return;
            _volume = v;
            RefreshGains();
        }
    }

    /// <summary>Playback speed (and so pitch), 0.01..10; 1 is as recorded.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            float p = float.IsFinite(value) ? Math.Clamp(value, MinPitch, MaxPitch) : _pitch;
            if (p == _pitch) return;
            _pitch = p;
            if (!IsAlive || Node == null) return;
            AudioSystem system = World.Audio;
            if (_main != null) system.ChangePitch(_main, p);
            foreach (AudioVoice v in _oneShots) system.ChangePitch(v, p);
        }
    }

    /// <summary>The mixer group it plays into; null plays straight into the master group.</summary>
    public AudioMixerGroup? OutputGroup
    {
        get => _outputGroup;
        set
        {
            if (ReferenceEquals(_outputGroup, value)) return;
            _outputGroup = value;
            RefreshGains();
        }
    }

    /// <summary>Starts the main play in the start hook.</summary>
    public bool PlayOnBegin { get; set; }

    /// <summary>True while the main play or any one-shot is sounding (not paused, not run to its end).</summary>
    public bool IsPlaying
    {
        get
        {
            float now = Clock.UnscaledTime;
            if (_main != null && _main.IsSounding(now)) return true;
            foreach (AudioVoice v in _oneShots)
            {
                if (v.IsSounding(now)) return true;
            }
            return false;
        }
    }

    public bool IsPaused => _main is { Paused: true, Ended: false };

    /// <summary>
    /// Seconds into the main play's clip (within a loop). Set it to jump there; set while not
    /// playing, it is where the next <see cref="Play"/> starts.
    /// </summary>
    public float Time
    {
        get
        {
            if (_main != null && !_main.IsFinished(Clock.UnscaledTime)) return _main.Position(Clock.UnscaledTime);
            return _startAt;
        }
        set
        {
            float length = _clip?.Length ?? 0f;
            float t = float.IsFinite(value) ? Math.Clamp(value, 0f, length) : 0f;
            if (_main != null && !_main.IsFinished(Clock.UnscaledTime))
            {
                bool paused = _main.Paused;
                Restart(t);
                if (paused) World.Audio.PauseVoice(_main!);
            }
            else
            {
                _startAt = t;
            }
        }
    }

    /// <summary>Starts the main play from the beginning (or from a set <see cref="Time"/>), replacing the one running.</summary>
    public void Play()
    {
        if (!CanPlay("play")) return;
        if (_clip == null)
        {
            Log.Warning("AudioSource on '" + Node.Name + "' has no clip to play.");
            return;
        }
        float start = _startAt;
        _startAt = 0f;
        Restart(start);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever is sounding; <see cref="Stop"/> cuts it too.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!CanPlay("play a one-shot")) return;
        if (clip == null)
        {
            Log.Warning("AudioSource on '" + Node.Name + "' was asked to play a one-shot without a clip.");
            return;
        }
        float scale = float.IsNaN(volumeScale) ? 1f : Math.Clamp(volumeScale, 0f, 1f);
        _oneShots.Add(World.Audio.StartVoice(this, clip, loop: false, oneShot: true, 0f, scale));
    }

    /// <summary>Stops the main play and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        if (_oneShots.Count == 0 || Node == null) return;
        AudioSystem system = World.Audio;
        foreach (AudioVoice v in _oneShots) system.StopVoice(v);
        _oneShots.Clear();
    }

    /// <summary>Holds everything it plays where it is; <see cref="Resume"/> goes on from there.</summary>
    public void Pause()
    {
        if (Node == null) return;
        AudioSystem system = World.Audio;
        if (_main != null) system.PauseVoice(_main);
        foreach (AudioVoice v in _oneShots) system.PauseVoice(v);
    }

    public void Resume()
    {
        if (!CanPlay("resume")) return;
        AudioSystem system = World.Audio;
        if (_main != null) system.ResumeVoice(_main);
        foreach (AudioVoice v in _oneShots) system.ResumeVoice(v);
    }

    internal void OnVoiceEnded(AudioVoice voice)
    {
        if (ReferenceEquals(_main, voice)) _main = null;
        else _oneShots.Remove(voice);
    }

    protected override void OnBegin()
    {
        if (PlayOnBegin) Play();
    }

    protected override void OnDisabled() => Stop();

    protected override void OnDespawn() => Stop();

    private bool CanPlay(string what)
    {
        if (IsAlive && Node != null && IsActiveAndEnabled) return true;
        Log.Warning("AudioSource on '" + (Node?.Name ?? "(no node)") + "' cannot " + what + ": it is disabled, inactive or destroyed.");
        return false;
    }

    private void Restart(float position)
    {
        StopMain();
        _main = World.Audio.StartVoice(this, _clip!, _loop, oneShot: false, position, 1f);
    }

    private void StopMain()
    {
        if (_main == null) return;
        World.Audio.StopVoice(_main);
        _main = null;
    }

    private void RefreshGains()
    {
        if (Node == null) return;
        AudioSystem system = World.Audio;
        if (_main != null) system.RefreshGain(_main);
        foreach (AudioVoice v in _oneShots) system.RefreshGain(v);
    }
}
