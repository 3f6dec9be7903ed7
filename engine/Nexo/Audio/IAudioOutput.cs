namespace Nexo.Audio;

/// <summary>
/// What actually makes sound. The audio model decides what plays and tells the output; the
/// output never reports back, so the game behaves the same with or without a device. Each
/// play is a voice with its own id; gains are linear and already include the source's volume
/// and its mixer groups.
/// </summary>
public interface IAudioOutput
{
    void PlayVoice(int voiceId, AudioClip clip, AudioMixerGroup? group, float startSeconds, bool loop, float gain, float pitch);

    void StopVoice(int voiceId);

    void PauseVoice(int voiceId);

    void ResumeVoice(int voiceId);

    void SetVoiceGain(int voiceId, float gain);

    void SetVoicePitch(int voiceId, float pitch);

    /// <summary>A group's own volume changed; the voices under it were already given their new gains.</summary>
    void SetGroupVolume(AudioMixerGroup group, float decibels, float gain);
}
