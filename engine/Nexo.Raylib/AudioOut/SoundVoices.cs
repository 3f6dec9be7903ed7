using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Nexo.Raylib.AudioOut;

/// <summary>
/// One clip loaded as a raylib sound plus aliases sharing its samples, so the same effect can
/// sound several times at once. Each slot remembers which voice it plays, so stopping a voice
/// never silences a later one that took its slot. When every slot is busy the one started
/// longest ago is taken.
/// </summary>
internal sealed unsafe class SoundVoices : IDisposable
{
    public const int MaxSlots = 8;

    private readonly Sound[] _slots = new Sound[MaxSlots];
    private readonly int[] _owner = new int[MaxSlots];
    private readonly long[] _startedAt = new long[MaxSlots];
    private readonly bool[] _paused = new bool[MaxSlots];
    private int _count;
    private long _plays;

    private SoundVoices(Sound source)
    {
        _slots[0] = source;
        _count = 1;
    }

    /// <summary>Loads interleaved float samples; null when raylib refuses them.</summary>
    public static SoundVoices? Create(ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        if (channels <= 0 || sampleRate <= 0 || samples.Length < channels) return null;
        int frames = samples.Length / channels;
        fixed (float* p = samples)
        {
            // raylib's wave keeps frames in its first field; 32-bit samples are floats.
            var wave = new Wave { SampleCount = (uint)frames, SampleRate = (uint)sampleRate, SampleSize = 32, Channels = (uint)channels, Data = p };
            Sound sound = RL.LoadSoundFromWave(wave);
            return RL.IsSoundValid(sound) ? new SoundVoices(sound) : null;
        }
    }

    /// <summary>Starts the clip for <paramref name="voiceId"/>; returns the slot and the voice that lost it (0 for none).</summary>
    public (int Slot, int Displaced) Play(int voiceId, float gain, float pitch)
    {
        int slot = FreeSlot();
        int displaced = _owner[slot];
        Sound s = _slots[slot];
        RL.StopSound(s);
        RL.SetSoundVolume(s, Math.Max(0f, gain));
        RL.SetSoundPitch(s, pitch > 0f ? pitch : 1f);
        RL.PlaySound(s);
        _owner[slot] = voiceId;
        _paused[slot] = false;
        _startedAt[slot] = ++_plays;
        return (slot, displaced == voiceId ? 0 : displaced);
    }

    public bool Owns(int slot, int voiceId) => slot >= 0 && slot < _count && _owner[slot] == voiceId;

    public void Stop(int slot, int voiceId)
    {
        if (!Owns(slot, voiceId)) return;
        RL.StopSound(_slots[slot]);
        _owner[slot] = 0;
        _paused[slot] = false;
    }

    public void Pause(int slot, int voiceId)
    {
        if (!Owns(slot, voiceId)) return;
        RL.PauseSound(_slots[slot]);
        _paused[slot] = true;
    }

    public void Resume(int slot, int voiceId)
    {
        if (!Owns(slot, voiceId)) return;
        RL.ResumeSound(_slots[slot]);
        _paused[slot] = false;
    }

    public void SetGain(int slot, int voiceId, float gain)
    {
        if (Owns(slot, voiceId)) RL.SetSoundVolume(_slots[slot], Math.Max(0f, gain));
    }

    public void SetPitch(int slot, int voiceId, float pitch)
    {
        if (Owns(slot, voiceId)) RL.SetSoundPitch(_slots[slot], pitch > 0f ? pitch : 1f);
    }

    private int FreeSlot()
    {
        for (int i = 0; i < _count; i++)
        {
            if (_owner[i] == 0 || (!_paused[i] && !RL.IsSoundPlaying(_slots[i]))) return i;
        }
        if (_count < MaxSlots)
        {
            _slots[_count] = RL.LoadSoundAlias(_slots[0]);
            return _count++;
        }
        int oldest = 0;
        for (int i = 1; i < _count; i++)
        {
            if (_startedAt[i] < _startedAt[oldest]) oldest = i;
        }
        return oldest;
    }

    public void Dispose()
    {
        if (_count == 0) return;
        for (int i = 0; i < _count; i++) RL.StopSound(_slots[i]);
        for (int i = 1; i < _count; i++) RL.UnloadSoundAlias(_slots[i]);
        RL.UnloadSound(_slots[0]);
        _count = 0;
    }
}
