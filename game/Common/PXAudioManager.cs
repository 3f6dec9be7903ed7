using DQ_Tool.Audio;
using Nexo;
using Nexo.Audio;

namespace DQ.MZ.Common;

/// <summary>
/// The game's audio manager: the toolkit's music pool and effect source, plus the player's stored
/// music and effect volumes, applied to the two mixer groups when it starts.
/// </summary>
/// <remarks>
/// The scene-set fields are internal so the scene builders, which play the part of an editor,
/// can fill them.
/// </remarks>
public sealed class PXAudioManager : AudioManager<PXAudioManager>
{
    public const float MaxVolume = 100f;

    /// <summary>Name of the music group's exposed volume parameter.</summary>
    internal string _bgmName = "";

    /// <summary>Name of the effect group's exposed volume parameter.</summary>
    internal string _seName = "";

    protected override void OnBegin()
    {
        base.OnBegin();
        ApplyVolume(m_BgmMixer, _bgmName, PXSaveUtil.GetBGMVolume(), "music", PXSaveUtil.DEFAULT_BGM_VOLUME);
        ApplyVolume(m_SeMixer, _seName, PXSaveUtil.GetSEVolume(), "effect", PXSaveUtil.DEFAULT_SE_VOLUME);
    }

    /// <summary>
    /// A stored volume brought into -100..100: the level is clamped to 0..100, the sign (muted)
    /// kept. A value that is not a number gives <paramref name="fallback"/>.
    /// </summary>
    internal static float ClampStoredVolume(float volume, float fallback)
    {
        if (float.IsNaN(volume)) return fallback;
        float level = MathF.Min(MathF.Abs(volume), MaxVolume);
        return float.IsNegative(volume) ? -level : level;
    }

    /// <summary>Mixer decibels of a signed volume: 100 is 0 dB, 0 is -80 dB, a muted volume lies below -80 dB.</summary>
    internal static float ToDecibels(float volume) => volume * 0.8f - 80f;

    private void ApplyVolume(AudioMixerGroup? group, string parameter, float stored, string kind, float fallback)
    {
        float volume = ClampStoredVolume(stored, fallback);
        // A hand-edited or damaged store could hold anything; +720 dB would deafen the player.
        if (!volume.Equals(stored))
        {
            Log.Warning("PXAudioManager: the stored " + kind + " volume " + stored + " is not a level of 0..100 (negative while muted); " + volume + " is used.");
        }
        AudioMixer mixer = group?.Mixer ?? World.Audio.Mixer;
        mixer.SetFloat(parameter, ToDecibels(volume));
    }
}
