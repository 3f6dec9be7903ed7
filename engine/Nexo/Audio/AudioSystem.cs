/*
 * Models each play as an AudioVoice timed by the clock, and mirrors every change to an output that
 * is told things but never asked. AudioSource drives the voices through the internal methods,
 * which update the voice before calling the output, so an output that throws is logged and the
 * model carries on. Stopping only marks a voice Ended; Step later clears it and puts it in the
 * pool StartVoice draws from. Whoever holds a voice must drop it once it ends, since the same
 * object may next carry another play.
 */
namespace Nexo.Audio;

/// <summary>
/// The audio model of a world: the mixer, every voice that is playing, and the output that
/// makes them heard (silent until the backend sets a real one). Its step, once per frame, ends
/// the plays that have run to their end.
/// </summary>
public sealed class AudioSystem
{
    private readonly World _world;
    private readonly List<AudioVoice> _voices = new();
    private readonly Stack<AudioVoice> _pool = new();
    private IAudioOutput _output = SilentAudioOutput.Instance;
    private int _nextVoiceId;

    internal AudioSystem(World world)
    {
        _world = world;
        Mixer = new AudioMixer("Mixer", OnGroupChanged);
    }

    internal World World => _world;

    public AudioMixer Mixer { get; }

    /// <summary>Where voices are played. Setting a new output moves the voices that are playing onto it.</summary>
    public IAudioOutput Output
    {
        get => _output;
        set
        {
            IAudioOutput next = value ?? SilentAudioOutput.Instance;
            if (ReferenceEquals(next, _output)) return;
            float now = Clock.UnscaledTime;
            // Stops must go out before the swap, because SafeStop talks to whatever _output holds.
            foreach (AudioVoice v in _voices)
            {
                if (!v.Ended) SafeStop(v.Id);
            }
            _output = next;
            foreach (AudioVoice v in _voices)
            {
                if (v.Ended || v.IsFinished(now)) continue;
                SafePlay(v, v.Position(now));
                // A paused voice is started and then paused, so the new output already has its id
                // when ResumeVoice comes.
                if (v.Paused) SafePause(v.Id);
            }
        }
    }

    /// <summary>Voices that have not ended yet.</summary>
    public int VoiceCount
    {
        get
        {
            int n = 0;
            float now = Clock.UnscaledTime;
            foreach (AudioVoice v in _voices) if (!v.IsFinished(now)) n++;
            return n;
        }
    }

    /// <summary>Linear gain of a source's plays: its volume times its group chain.</summary>
    public float GainOf(AudioSource source) => source.Volume * (source.OutputGroup ?? Mixer.Master).Gain;

    /// <summary>Ends the plays that reached their end.</summary>
    internal void Step()
    {
        float now = Clock.UnscaledTime;
        // Compacts the list in place, keeping order: with A, B, C and B ended, C moves to index 1,
        // write ends at 2 and the last slot is cut.
        int write = 0;
        for (int i = 0; i < _voices.Count; i++)
        {
            AudioVoice v = _voices[i];
            if (!v.Ended && v.IsFinished(now))
            {
                v.Ended = true;
                SafeStop(v.Id);
                // The source must let go before Clear and the push below, or it would still hold a
                // voice that is up for reuse.
                v.Source?.OnVoiceEnded(v);
            }
            if (v.Ended)
            {
                v.Clear();
                _pool.Push(v);
                continue;
            }
            _voices[write++] = v;
        }
        if (write < _voices.Count) _voices.RemoveRange(write, _voices.Count - write);
    }

    internal AudioVoice StartVoice(AudioSource source, AudioClip clip, bool loop, bool oneShot, float startPosition, float volumeScale)
    {
        AudioVoice v = _pool.Count > 0 ? _pool.Pop() : new AudioVoice();
        // A recycled object gets a fresh id, so the output can tell this play from earlier ones.
        v.Id = ++_nextVoiceId;
        v.Source = source;
        v.Clip = clip;
        v.Loop = loop;
        v.OneShot = oneShot;
        v.StartTime = Clock.UnscaledTime;
        v.StartPosition = startPosition;
        v.Pitch = source.Pitch;
        v.VolumeScale = volumeScale;
        _voices.Add(v);
        SafePlay(v, startPosition);
        return v;
    }

    /// <summary>Ends a voice now; it is recycled at the next step.</summary>
    internal void StopVoice(AudioVoice v)
    {
        if (v.Ended) return;
        v.Ended = true;
        SafeStop(v.Id);
    }

    internal void PauseVoice(AudioVoice v)
    {
        if (v.Ended || v.Paused) return;
        // Rebase has to precede the flag, since a paused voice reports StartPosition as it stands.
        // Started at 0 with pitch 2 and paused after 3 s, it stores 6.
        v.Rebase(Clock.UnscaledTime);
        v.Paused = true;
        try { _output.PauseVoice(v.Id); }
        catch (Exception ex) { Log.Error("Audio output failed to pause a voice", ex); }
    }

    internal void ResumeVoice(AudioVoice v)
    {
        if (v.Ended || !v.Paused) return;
        v.Paused = false;
        // Restarts the count from now, so time spent paused does not advance the position.
        v.StartTime = Clock.UnscaledTime;
        try { _output.ResumeVoice(v.Id); }
        catch (Exception ex) { Log.Error("Audio output failed to resume a voice", ex); }
    }

    internal void RefreshGain(AudioVoice v)
    {
        if (v.Ended) return;
        try { _output.SetVoiceGain(v.Id, GainOf(v)); }
        catch (Exception ex) { Log.Error("Audio output failed to change a voice's volume", ex); }
    }

    internal void ChangePitch(AudioVoice v, float pitch)
    {
        if (v.Ended) return;
        // Banks the time played at the old pitch first: 4 s at pitch 1, then 1 s at pitch 2, gives
        // 6, where scaling all 5 s would give 10.
        v.Rebase(Clock.UnscaledTime);
        v.Pitch = pitch;
        try { _output.SetVoicePitch(v.Id, pitch); }
        catch (Exception ex) { Log.Error("Audio output failed to change a voice's pitch", ex); }
    }

    private float GainOf(AudioVoice v) => GainOf(v.Source!) * v.VolumeScale;

    private void OnGroupChanged(AudioMixerGroup group)
    {
        foreach (AudioVoice v in _voices)
        {
            if (v.Ended || v.Source == null) continue;
            // A group's gain includes its parents, so voices in child groups need refreshing too;
            // a source without a group counts as playing into Master.
            if ((v.Source.OutputGroup ?? Mixer.Master).IsUnder(group)) RefreshGain(v);
        }
        try { _output.SetGroupVolume(group, group.VolumeDb, group.Gain); }
        catch (Exception ex) { Log.Error("Audio output failed to change a group's volume", ex); }
    }

    private void SafePlay(AudioVoice v, float position)
    {
        try { _output.PlayVoice(v.Id, v.Clip!, v.Source!.OutputGroup, position, v.Loop, GainOf(v), v.Pitch); }
        catch (Exception ex) { Log.Error("Audio output failed to play " + v.Clip, ex); }
    }

    private void SafeStop(int id)
    {
        try { _output.StopVoice(id); }
        catch (Exception ex) { Log.Error("Audio output failed to stop a voice", ex); }
    }

    private void SafePause(int id)
    {
        try { _output.PauseVoice(id); }
        catch (Exception ex) { Log.Error("Audio output failed to pause a voice", ex); }
    }
}
