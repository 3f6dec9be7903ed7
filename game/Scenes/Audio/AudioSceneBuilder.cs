using DQ.MZ.Common;
using Nexo;
using Nexo.Audio;

namespace DQ.MZ.Scenes.Audio;

/// <summary>
/// Sets up the game's sound in a world: a music group and an effect group under the master, each
/// volume exposed in decibels, and the audio manager with its clip list and a pool of two music
/// sources. The clips are made off the main thread in the order they are first needed.
/// </summary>
public static class AudioSceneBuilder
{
    public const string MusicGroupName = "Music";
    public const string EffectGroupName = "Effects";

    /// <summary>The exposed music volume; the settings' volume controller reads "BGM" as the music one.</summary>
    public const string MusicParameter = "BGM";

    public const string EffectParameter = "SE";

    /// <summary>Two, so a theme can start while the last one still sounds without cutting it short.</summary>
    public const int MusicSourceCount = 2;

    /// <summary>
    /// Builds the groups (once per world) and a node holding the manager, under <paramref name="parent"/>
    /// (a scene root when null), in the running world. The manager's creation waits for the build
    /// batch, so it sees every field filled.
    /// </summary>
    public static PXAudioManager Build(Node? parent = null)
    {
        World world = parent?.World ?? World.Current ?? throw new InvalidOperationException("No world is running: start a host before building the audio.");
        AudioMixer mixer = world.Audio.Mixer;
        AudioMixerGroup music = mixer.FindGroup(MusicGroupName) ?? mixer.AddGroup(MusicGroupName);
        AudioMixerGroup effects = mixer.FindGroup(EffectGroupName) ?? mixer.AddGroup(EffectGroupName);
        mixer.ExposeVolume(MusicParameter, music);
        mixer.ExposeVolume(EffectParameter, effects);

        PXAudioManager manager;
        using (world.BuildBatch())
        {
            var node = new Node(nameof(PXAudioManager), parent);
            manager = node.Add<PXAudioManager>();
            manager.m_BgmMixer = music;
            manager.m_SeMixer = effects;
            manager.m_MaxBGMSource = MusicSourceCount;
            // Without a device nothing would be heard, so nothing is rendered; with one the clips arrive from
            // workers (or the cache) while the first frames are drawn.
            manager.m_AudioInfos = world.Audio.Output is SilentAudioOutput ? GameClips.CreateSilentAudioInfos() : GameClips.CreateAudioInfosAsMade();
            manager._bgmName = MusicParameter;
            manager._seName = EffectParameter;
        }
        return manager;
    }
}
