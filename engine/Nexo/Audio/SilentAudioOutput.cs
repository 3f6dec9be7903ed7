/*
 * Satisfies the audio output interface with empty methods, so callers can send voice and mixer
 * commands unchanged when nothing should sound.
 */
namespace Nexo.Audio;

/// <summary>The output without a device: hears everything, plays nothing.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    /// <summary>
    /// Shareable between callers because the class holds no instance state.
    /// </summary>
    public static readonly SilentAudioOutput Instance = new();

    /// <summary>
    /// Arguments are neither checked nor stored, so later calls accept a voice id that was never
    /// played.
    /// </summary>
    public void PlayVoice(int voiceId, AudioClip clip, AudioMixerGroup? group, float startSeconds, bool loop, float gain, float pitch)
    {
    }

    public void StopVoice(int voiceId)
    {
    }

    public void PauseVoice(int voiceId)
    {
    }

    public void ResumeVoice(int voiceId)
    {
    }

    public void SetVoiceGain(int voiceId, float gain)
    {
    }

    public void SetVoicePitch(int voiceId, float pitch)
    {
    }

    public void SetGroupVolume(AudioMixerGroup group, float decibels, float gain)
    {
    }
}
