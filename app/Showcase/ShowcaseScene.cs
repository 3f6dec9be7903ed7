using Nexo;
using Nexo.Audio;

namespace DQ.MZ.App.Showcase;

/// <summary>
/// The scene the game shows until its own screens exist: neon shapes under bloom, particles,
/// every UI control, and a line of text in each of the twelve languages.
/// </summary>
internal static class ShowcaseScene
{
    public static (ShowcaseController Controller, ShowcaseWorld World) Build(World world)
    {
        using IDisposable batch = world.BuildBatch();
        ShowcaseWorld parts = new ShowcaseWorldBuilder().Build();

        var root = new Node("Showcase");
        var controller = root.Add<ShowcaseController>();
        controller.Sparks = parts.Sparks;
        controller.Ball = parts.Ball;
        controller.BallMaterial = parts.BallMaterial;
        controller.Trail = parts.Trail;

        AudioMixer mixer = world.Audio.Mixer;
        AudioMixerGroup music = mixer.FindGroup("Music") ?? mixer.AddGroup("Music");
        AudioMixerGroup effects = mixer.FindGroup("Effects") ?? mixer.AddGroup("Effects");
        mixer.ExposeVolume("MusicVolume", music);
        mixer.ExposeVolume("EffectVolume", effects);

        // Without a sound card nothing would be heard: the sounds are not synthesised at all.
        bool audible = world.Audio.Output is not SilentAudioOutput;
        var pad = new Node("Music", root).Add<AudioSource>();
        pad.Clip = audible ? ShowcaseSounds.Pad() : null;
        pad.Loop = true;
        pad.Volume = 0.8f;
        pad.OutputGroup = music;
        pad.PlayOnBegin = audible;

        var sound = new Node("Effects", root).Add<AudioSource>();
        sound.OutputGroup = effects;
        controller.Sound = sound;
        controller.Chime = audible ? ShowcaseSounds.Chime() : null;
        controller.Click = audible ? ShowcaseSounds.Click() : null;

        new ShowcaseUiBuilder().Build(controller);
        return (controller, parts);
    }
}
