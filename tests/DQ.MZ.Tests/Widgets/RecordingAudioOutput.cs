using Nexo.Audio;

namespace DQ.MZ.Tests.Widgets;

/// <summary>An audio output that writes down the name of every clip it is asked to play.</summary>
internal sealed class RecordingAudioOutput : IAudioOutput
{
    public List<string> Played { get; } = new();

    public void PlayVoice(int voiceId, AudioClip clip, AudioMixerGroup? group, float startSeconds, bool loop, float gain, float pitch) =>
        Played.Add(clip.Name);

    public void StopVoice(int voiceId) { }

    public void PauseVoice(int voiceId) { }

    public void ResumeVoice(int voiceId) { }

    public void SetVoiceGain(int voiceId, float gain) { }

    public void SetVoicePitch(int voiceId, float pitch) { }

    public void SetGroupVolume(AudioMixerGroup group, float decibels, float gain) { }
}
