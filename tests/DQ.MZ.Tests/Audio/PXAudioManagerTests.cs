/*
 * Runs the audio manager in a headless host, from stored volumes through AudioSceneBuilder to the
 * mixer groups and the clips played. Each test sets up its stored volumes or audio output first,
 * then calls Build and steps the host, and only then reads the mixer or plays sounds. The save
 * singletons are process-wide, so they are reset before and after each test to keep one test's
 * volumes out of the next. Clips exist only when an output device is set; without one the entries
 * stay empty.
 */
using DQ.MZ.Tests.TestSupport;
using DQ.MZ.Tests.Widgets;
using DQ.MZ.Common;
using DQ.MZ.Scenes.Audio;
using DQ_Tool.Encrypt;
using DQ_Tool.IO;
using Nexo;
using Nexo.Audio;
using Nexo.Hosting;

namespace DQ.MZ.Tests.Audio;

public sealed class PXAudioManagerTests : GameTest
{
    private readonly TempAppServices _services = new();
    private readonly HeadlessHost _host;

    public PXAudioManagerTests()
    {
        _host = GameTest.NewHost(_services, fixedDelta: 0.25f);
        ResetStore();
    }

    /// <summary>
    /// The singletons are dropped while the host and its temporary services still exist; the base
    /// class cleans up last.
    /// </summary>
    public override void Dispose()
    {
        ResetStore();
        _host.Dispose();
        _services.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Drops the save singletons so that the next use creates them anew, instead of reusing volumes
    /// held from an earlier test.
    /// </summary>
    private static void ResetStore()
    {
        SaveUtil.ResetInstance();
        FileIOManager.ResetInstance();
        EncryptManager.ResetInstance();
        PXSaveUtil.ResetInstance();
    }

    private AudioMixer Mixer => _host.World.Audio.Mixer;

    /// <summary>
    /// Asserts that the parameter exists, so a wrong name fails the test instead of reading as some
    /// default level.
    /// </summary>
    private float Db(string parameter)
    {
        Assert.True(Mixer.TryGetFloat(parameter, out float db));
        return db;
    }

    /// <summary>Stored volume → the level used (sign = muted) → the decibels of its mixer group.</summary>
    public static TheoryData<float, float, float, bool> StoredVolumes => new()
    {
        { 100f, 100f, 0f, false },
        { 80f, 80f, -16f, false },
        { 50f, 50f, -40f, false },
        { 0f, 0f, -80f, false },
        { -60f, -60f, -128f, false },
        { -100f, -100f, -160f, false },
        { 1000f, 100f, 0f, true },
        { 100.5f, 100f, 0f, true },
        { -1000f, -100f, -160f, true },
        { float.PositiveInfinity, 100f, 0f, true },
        { float.NegativeInfinity, -100f, -160f, true },
        { float.NaN, 80f, -16f, true },
    };

    [Theory]
    [MemberData(nameof(StoredVolumes))]
    public void Stored_volumes_are_clamped_to_0_100_with_the_mute_sign_kept_and_reach_their_groups_in_decibels(float stored, float level, float decibels, bool logged)
    {
        Assert.Equal(level, PXAudioManager.ClampStoredVolume(stored, PXSaveUtil.DEFAULT_BGM_VOLUME));
        // The expected values follow (level - 100) × 0.8: 80 gives -16, 0 gives -80, and a muted
        // -60 gives -128. Muted levels therefore land below -80 while their size is kept.
        Assert.Equal(decibels, PXAudioManager.ToDecibels(level), 3);

        // The stored music volume goes in before Build, so the manager finds it when it starts;
        // the effect volume stays at 50 to show that the groups do not mix.
        PXSaveUtil.SetBGMVolume(stored);
        PXSaveUtil.SetSEVolume(50f);
        using LogCapture log = Log.Capture();
        AudioSceneBuilder.Build();
        _host.Step();

        Assert.Equal(decibels, Db(AudioSceneBuilder.MusicParameter), 3);
        Assert.Equal(-40f, Db(AudioSceneBuilder.EffectParameter), 3);
        // The store's getter clamps and reports a bad stored volume before the audio manager sees it.
        Assert.Equal(logged ? 1 : 0, log.Warnings.Count(w => w.Contains("stored music volume", StringComparison.Ordinal) ||
                                                            w.Contains(PXSaveUtil.MZ_BGM_VOL, StringComparison.Ordinal)));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Without_stored_volumes_both_groups_start_at_the_default_80_and_a_muted_one_is_silent()
    {
        PXAudioManager m = AudioSceneBuilder.Build();
        _host.Step();
        Assert.Equal(-16f, Db(AudioSceneBuilder.MusicParameter), 3);
        Assert.Equal(-16f, Db(AudioSceneBuilder.EffectParameter), 3);
        // The linear gain of -16 dB: 10^(-16/20) is about 0.158489.
        Assert.Equal(0.158489f, m.BgmMixer!.Gain, 5);

        PXSaveUtil.SetSEVolume(-70f);
        // Sets the group to full level, so the -136 dB asserted below can only come from the new
        // manager applying the stored -70.
        Mixer.SetFloat(AudioSceneBuilder.EffectParameter, 0f);
        PXAudioManager.GetInstance().Node.Destroy();
        // The step lets the destroyed node go before a second manager is built.
        _host.Step();
        PXAudioManager again = AudioSceneBuilder.Build();
        _host.Step();
        Assert.Equal(-136f, Db(AudioSceneBuilder.EffectParameter), 3);
        // Plain conversion of -136 dB would give about 0.00000016; a muted group must be exactly
        // zero.
        Assert.Equal(0f, again.SeMixer!.Gain);
        Assert.Same(again, PXAudioManager.GetInstance());
    }

    [Fact]
    public async Task The_built_manager_plays_the_game_clips_by_key_word_on_its_groups()
    {
        // With a device the clips come from workers; this waits for them.
        var output = new RecordingAudioOutput();
        // Set before Build, since clips are made only for a world that has an output.
        _host.World.Audio.Output = output;
        PXAudioManager m = AudioSceneBuilder.Build();
        // The limit turns a stuck worker into a failure instead of a hang.
        await Task.WhenAll(GameClips.Names.Select(GameClips.WhenReady)).WaitAsync(TimeSpan.FromSeconds(60));
        // The manager's entries are filled by the workers right after each clip is made.
        for (int wait = 0; wait < 500 && m.AudioInfos!.Any(i => i.Clip == null); wait++) await Task.Delay(10);
        _host.Step();

        Assert.Equal(AudioSceneBuilder.MusicSourceCount, m.m_MaxBGMSource);
        Assert.Same(Mixer.FindGroup(AudioSceneBuilder.MusicGroupName), m.BgmMixer);
        Assert.Same(Mixer.FindGroup(AudioSceneBuilder.EffectGroupName), m.SeMixer);
        foreach (string name in GameClips.Names) Assert.NotNull(m.GetAudioClip(name));

        // The screens' pattern: start a theme only when it is not already playing.
        if (!m.IsPlayingBGM(PXAudioManagerKeyWord.MainTheme)) m.PlayBGM(PXAudioManagerKeyWord.MainTheme);
        _host.RunFor(30f);
        Assert.True(m.IsPlayingBGM(PXAudioManagerKeyWord.MainTheme));

        m.StopBGM(PXAudioManagerKeyWord.MainTheme);
        m.PlayBGM(PXAudioManagerKeyWord.GameBGM3);
        m.PlaySE(PXAudioManagerKeyWord.TraceStart);
        m.PlaySE(PXAudioManagerKeyWord.ReachGoal);
        Assert.False(m.IsPlayingBGM(PXAudioManagerKeyWord.MainTheme));
        Assert.True(m.IsPlayingBGM(PXAudioManagerKeyWord.GameBGM3));
        Assert.True(m.IsPlayingSE());
        _host.RunFor(2f);
        // Two seconds are enough for both effects to end, while the theme is left to StopAllBGM.
        Assert.False(m.IsPlayingSE());
        m.StopAllBGM();
        Assert.False(m.IsPlayingBGM(PXAudioManagerKeyWord.GameBGM3));
        // Lists what reached the output in order, each once, so a theme started twice would show.
        Assert.Equal([PXAudioManagerKeyWord.MainTheme, PXAudioManagerKeyWord.GameBGM3, PXAudioManagerKeyWord.TraceStart, PXAudioManagerKeyWord.ReachGoal], output.Played);
    }

    [Fact]
    public void Without_an_audio_device_the_manager_lists_every_key_word_and_holds_no_clip()
    {
        PXAudioManager m = AudioSceneBuilder.Build();
        _host.Step();
        // The entries exist by name even without clips, which lets the manager tell a known sound
        // that was not made from an unknown name.
        Assert.Equal(GameClips.Names, m.AudioInfos!.Select(i => i.Name));
        Assert.All(m.AudioInfos!, i => Assert.Null(i.Clip));
        using LogCapture log = Log.Capture();
        m.PlaySE(PXAudioManagerKeyWord.Select1);
        m.PlayBGM(PXAudioManagerKeyWord.MainTheme);
        Assert.False(m.IsPlayingSE());
        Assert.Empty(log.Warnings); // a sound that is not made is no wiring fault
        m.PlaySE("NoSuchClip");
        // The capture also covers the two calls above, so the single warning belongs to the
        // unknown name alone.
        Assert.Single(log.Warnings);
    }
}
