using Nexo.Audio;

namespace Nexo.Raylib.AudioOut;

/// <summary>
/// Plays the engine's voices on the sound card. Short effects become raylib sounds with
/// aliases, so the same effect overlaps itself; looping voices, long clips and plays that start
/// part-way through become music streams. Clips are loaded on first play and kept. Gains come in
/// linear with the mixer groups already applied.
/// </summary>
internal sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>Clips longer than this stream rather than load whole as sounds.</summary>
    public const float StreamFromSeconds = 12f;

    private readonly Dictionary<AudioClip, SoundVoices?> _sounds = new();
    private readonly Dictionary<AudioClip, WavImage> _images = new();
    private readonly Dictionary<int, (SoundVoices Bank, int Slot)> _soundVoices = new();
    private readonly Dictionary<int, MusicStream> _streams = new();
    private readonly HashSet<AudioClip> _reported = new();

    public void PlayVoice(int voiceId, AudioClip clip, AudioMixerGroup? group, float startSeconds, bool loop, float gain, float pitch)
    {
        StopVoice(voiceId);
        if (loop || startSeconds > 0.02f || clip.Length > StreamFromSeconds)
        {
            MusicStream? stream = MusicStream.Open(ImageOf(clip));
            if (stream == null)
            {
                Report(clip);
                return;
            }
            stream.Play(startSeconds, loop, gain, pitch);
            _streams[voiceId] = stream;
            return;
        }
        SoundVoices? bank = SoundsOf(clip);
        if (bank == null) return;
        (int slot, int displaced) = bank.Play(voiceId, gain, pitch);
        if (displaced != 0) _soundVoices.Remove(displaced);
        _soundVoices[voiceId] = (bank, slot);
    }

    public void StopVoice(int voiceId)
    {
        if (_soundVoices.Remove(voiceId, out var v)) v.Bank.Stop(v.Slot, voiceId);
        if (_streams.Remove(voiceId, out MusicStream? s)) s.Dispose();
    }

    public void PauseVoice(int voiceId)
    {
        if (_soundVoices.TryGetValue(voiceId, out var v)) v.Bank.Pause(v.Slot, voiceId);
        if (_streams.TryGetValue(voiceId, out MusicStream? s)) s.Pause();
    }

    public void ResumeVoice(int voiceId)
    {
        if (_soundVoices.TryGetValue(voiceId, out var v)) v.Bank.Resume(v.Slot, voiceId);
        if (_streams.TryGetValue(voiceId, out MusicStream? s)) s.Resume();
    }

    public void SetVoiceGain(int voiceId, float gain)
    {
        if (_soundVoices.TryGetValue(voiceId, out var v)) v.Bank.SetGain(v.Slot, voiceId, gain);
        if (_streams.TryGetValue(voiceId, out MusicStream? s)) s.SetGain(gain);
    }

    public void SetVoicePitch(int voiceId, float pitch)
    {
        if (_soundVoices.TryGetValue(voiceId, out var v)) v.Bank.SetPitch(v.Slot, voiceId, pitch);
        if (_streams.TryGetValue(voiceId, out MusicStream? s)) s.SetPitch(pitch);
    }

    public void SetGroupVolume(AudioMixerGroup group, float decibels, float gain)
    {
        // The model has already handed every voice under the group its new gain.
    }

    /// <summary>Keeps the streams fed; once a frame.</summary>
    public void Update()
    {
        foreach (MusicStream s in _streams.Values) s.Update();
    }

    private SoundVoices? SoundsOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out SoundVoices? known)) return known;
        SoundVoices? bank = clip.FrameCount > 0 ? SoundVoices.Create(clip.Samples, clip.Channels, clip.SampleRate) : null;
        if (bank == null) Report(clip);
        _sounds[clip] = bank;
        return bank;
    }

    private WavImage ImageOf(AudioClip clip)
    {
        if (_images.TryGetValue(clip, out WavImage? known)) return known;
        var image = new WavImage(clip.Samples, clip.Channels, clip.SampleRate);
        _images[clip] = image;
        return image;
    }

    private void Report(AudioClip clip)
    {
        if (_reported.Add(clip)) Log.Warning("The audio device refused " + clip + "; it stays silent.");
    }

    public void Dispose()
    {
        foreach (MusicStream s in _streams.Values) s.Dispose();
        _streams.Clear();
        _soundVoices.Clear();
        foreach (SoundVoices? b in _sounds.Values) b?.Dispose();
        _sounds.Clear();
        foreach (WavImage i in _images.Values) i.Dispose();
        _images.Clear();
    }
}
