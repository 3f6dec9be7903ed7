/*
 * Drives an audio manager inside a headless host and checks which pooled source plays which clip,
 * when each started, and how loud it is. The constructor sets up one mixer with a music and an
 * effects group; each test then calls Build, plays clips by name or reference, and advances time
 * only through the host. Expected stamps and clip endings are therefore exact multiples of the
 * frame step. Results are read through the pools and stamps that TestAudioManager exposes, and
 * through the world's voice count and gains.
 */
using DQ_Tool.Audio;
using Nexo;
using Nexo.Audio;
using Nexo.Hosting;
using DQ_Tool.Tests.TestSupport;

namespace DQ_Tool.Tests.Audio;

public sealed class AudioManagerTests : ToolkitTest
{
    /// <summary>
    /// A quarter second has an exact binary form, so stamps such as 3 * Step can be compared
    /// without a tolerance.
    /// </summary>
    private const float Step = 0.25f;

    private readonly HeadlessHost _host = ToolkitTest.NewHost(fixedDelta: Step);
    private readonly AudioMixer _mixer;
    private readonly AudioMixerGroup _music;
    private readonly AudioMixerGroup _effects;
    private readonly AudioClip _a = Clip("ThemeA", 1f);
    private readonly AudioClip _b = Clip("ThemeB", 1f);
    private readonly AudioClip _c = Clip("ThemeC", 1f);
    private readonly AudioClip _d = Clip("ThemeD", 1f);
    private readonly AudioClip _click = Clip("Click", 0.5f);
    private readonly AudioClip _chime = Clip("Chime", 0.5f);

    /// <summary>
    /// Each group must exist before its volume can be exposed; "BGM" and "SE" are the parameter
    /// names the decibel test later sets.
    /// </summary>
    public AudioManagerTests()
    {
        _mixer = _host.World.Audio.Mixer;
        _music = _mixer.AddGroup("Music");
        _effects = _mixer.AddGroup("Effects");
        _mixer.ExposeVolume("BGM", _music);
        _mixer.ExposeVolume("SE", _effects);
    }

    public override void Dispose()
    {
        _host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Makes a silent clip of 1000 frames per second with two samples per frame, so 0.5 s needs 500
    /// * 2 = 1000 floats.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 1000) * 2], 2, 1000);

    /// <summary>The manager as the scene data places it: fields set before its creation hook runs.</summary>
    private TestAudioManager Build(int maxBgm = 2)
    {
        TestAudioManager manager;
        using (_host.World.BuildBatch())
        {
            manager = new Node("Audio").Add<TestAudioManager>();
            manager.m_BgmMixer = _music;
            manager.m_SeMixer = _effects;
            manager.m_MaxBGMSource = maxBgm;
            // "ThemeA" is listed twice on purpose: a lookup by name must return the first entry,
            // _a, and not the later _d.
            manager.m_AudioInfos =
            [
                new("ThemeA", _a), new("ThemeB", _b), new("ThemeC", _c), new("ThemeD", _d),
                new("Click", _click), new("Chime", _chime), new("ThemeA", _d),
            ];
        }
        return manager;
    }

    /// <summary>
    /// Gives one entry per source in pool order, with "-" for a silent one, so a comparison checks
    /// the slot as well as the clip.
    /// </summary>
    private static string[] Sounding(TestAudioManager m) =>
        m.BgmSources.Select(s => s.IsPlaying ? s.Clip!.Name : "-").ToArray();

    /// <summary>
    /// A requested size below one is raised to one, and the corrected number is written back to
    /// m_MaxBGMSource: 0 and -4 both end as 1.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(0, 1)]
    [InlineData(-4, 1)]
    public void Creation_builds_a_looping_music_pool_and_one_effect_source_routed_to_their_groups(int asked, int built)
    {
        // Three frames move the clock to 0.75 s before the manager exists, so a stamp left at zero
        // would be noticed.
        _host.Step(3);
        TestAudioManager m = Build(asked);

        Assert.Equal(built, m.m_MaxBGMSource);
        Assert.Equal(built, m.BgmSources.Count);
        Assert.All(m.BgmSources, s =>
        {
            Assert.True(s.Loop);
            Assert.False(s.PlayOnBegin);
            Assert.Same(_music, s.OutputGroup);
            Assert.Equal("BGM", s.Node.Name);
            Assert.Same(m.Node, s.Node.Parent);
        });
        Assert.NotNull(m.SeSource);
        Assert.False(m.SeSource!.Loop);
        Assert.Same(_effects, m.SeSource.OutputGroup);
        Assert.Equal("SE", m.SeSource.Node.Name);
        // Every stamp starts at the moment of creation, in real (unscaled) seconds.
        Assert.Equal(Enumerable.Repeat(3 * Step, built), m.BgmTimeStamps);
        // The music sources share one "BGM" node, so there are two children whatever the pool
        // size.
        Assert.Equal(2, m.Node.ChildCount);
        Assert.Same(m, TestAudioManager.GetInstance());
        Assert.Same(_music, m.BgmMixer);
        Assert.Same(_effects, m.SeMixer);
    }

    /// <summary>
    /// ThemeA starts at 0 s in source 0 and ThemeB at 0.25 s in source 1, so ThemeC at 0.5 s takes
    /// source 0. The stamps are then 0.5 and 0.25, which makes source 1 the oldest when ThemeD
    /// arrives at 0.75 s. With a time scale of 0, stamps taken from scaled time would all be equal
    /// and ThemeD would land in the wrong slot.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(3f)]
    public void With_two_sources_a_third_theme_replaces_the_one_that_started_longest_ago_in_real_time(float timeScale)
    {
        TestAudioManager m = Build();
        Clock.TimeScale = timeScale;

        m.PlayBGM("ThemeA");
        _host.Step();
        m.PlayBGM("ThemeB");
        _host.Step();
        m.PlayBGM("ThemeC");

        Assert.Equal(["ThemeC", "ThemeB"], Sounding(m));
        Assert.False(m.IsPlayingBGM("ThemeA"));
        Assert.True(m.IsPlayingBGM(_b) && m.IsPlayingBGM(_c));
        // Stamps follow real time even while the game clock is paused or sped up.
        Assert.Equal([2 * Step, 1 * Step], m.BgmTimeStamps);

        _host.Step();
        m.PlayBGM(_d);
        Assert.Equal(["ThemeC", "ThemeD"], Sounding(m));
        Assert.Equal([2 * Step, 3 * Step], m.BgmTimeStamps);
    }

    /// <summary>
    /// No frame passes between the first three plays, so both stamps are equal and the tie falls to
    /// source 0.
    /// </summary>
    [Fact]
    public void Equal_stamps_give_the_lowest_index_and_a_free_source_is_taken_before_any_is_replaced()
    {
        TestAudioManager m = Build();
        m.PlayBGM("ThemeA");
        m.PlayBGM("ThemeB");
        m.PlayBGM("ThemeC");
        Assert.Equal(["ThemeC", "ThemeB"], Sounding(m));

        _host.Step();
        m.StopBGM("ThemeB");
        Assert.Equal(["ThemeC", "-"], Sounding(m));
        _host.Step();
        m.PlayBGM("ThemeD");
        // Source 1 was free: the older source 0 keeps its theme.
        Assert.Equal(["ThemeC", "ThemeD"], Sounding(m));
    }

    [Fact]
    public void Music_loops_until_stopped_and_stopping_a_clip_stops_every_source_playing_it()
    {
        TestAudioManager m = Build(maxBgm: 3);
        // Playing the same clip again takes a second source instead of restarting the first, which
        // is why one stop call has two sources to silence.
        m.PlayBGM(_a);
        m.PlayBGM(_a);
        m.PlayBGM(_b);
        // Five seconds is five times the length of a clip, so only looping sources can still be
        // playing.
        _host.RunFor(5f);
        Assert.Equal(["ThemeA", "ThemeA", "ThemeB"], Sounding(m));

        m.StopBGM(_a);
        Assert.Equal(["-", "-", "ThemeB"], Sounding(m));
        Assert.False(m.IsPlayingBGM(_a));
        m.StopAllBGM();
        Assert.Equal(["-", "-", "-"], Sounding(m));
        Assert.False(m.IsPlayingBGM(_b));
    }

    [Fact]
    public void Names_not_in_the_list_do_nothing_report_not_playing_and_say_so_in_the_log()
    {
        TestAudioManager m = Build();
        using LogCapture log = Log.Capture();

        m.PlayBGM("Nope");
        // Differs from a listed name only in case, so it must count as unknown.
        m.PlayBGM("themea");
        m.PlaySE("Nope");
        m.PlayBGM((AudioClip?)null);
        m.PlaySE((AudioClip?)null);
        m.StopBGM("Nope");

        Assert.Equal(["-", "-"], Sounding(m));
        Assert.False(m.IsPlayingBGM("Nope"));
        Assert.False(m.IsPlayingBGM((AudioClip?)null));
        Assert.False(m.IsPlayingSE());
        Assert.Equal(0, _host.World.Audio.VoiceCount);
        // Six calls were ignored but just three warnings are expected, so a new log line on any of
        // these paths breaks the count.
        Assert.Equal(3, log.Warnings.Count());
        Assert.Contains("'Nope'", log.Warnings.First());

        Assert.Same(_a, m.GetAudioClip("ThemeA"));
        // Without a list, a lookup returns null and playing by name does nothing; neither may
        // throw.
        m.m_AudioInfos = null;
        Assert.Null(m.GetAudioClip("ThemeA"));
        m.PlayBGM("ThemeA");
        Assert.Equal(["-", "-"], Sounding(m));
    }

    [Fact]
    public void Two_effects_in_one_frame_both_sound_end_by_themselves_and_StopSE_cuts_both()
    {
        TestAudioManager m = Build();
        m.PlaySE("Click");
        m.PlaySE("Chime");
        Assert.True(m.IsPlayingSE());
        // Both effects go through the single effect source, so overlap shows in the number of
        // voices and not in the number of sources.
        Assert.Equal(2, _host.World.Audio.VoiceCount);
        m.StopSE();
        Assert.False(m.IsPlayingSE());
        // IsPlayingSE turns false at once, while the voice count is read only after the next
        // frame.
        _host.Step();
        Assert.Equal(0, _host.World.Audio.VoiceCount);

        // Each effect lasts two frames of 0.25 s. The click starts one frame before the chime, so
        // after the second frame only the chime is left, and the third frame ends that too.
        m.PlaySE(_click);
        _host.Step();
        m.PlaySE(_chime);
        _host.Step();
        Assert.True(m.IsPlayingSE());
        // The click (0.5 s) started a step earlier and has ended; the chime still rings.
        Assert.Equal(1, _host.World.Audio.VoiceCount);
        _host.Step();
        Assert.False(m.IsPlayingSE());
    }

    /// <summary>
    /// Gain follows 10^(dB / 20): -16 dB gives 0.158489 and -40 dB gives 0.01. By that formula -80
    /// dB would be 0.0001, but exactly 0 is expected, and five decimals are enough to tell the two
    /// apart.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-16f, 0.158489f)]
    [InlineData(-40f, 0.01f)]
    [InlineData(-80f, 0f)]
    [InlineData(-160f, 0f)]
    public void The_exposed_decibels_set_the_volume_of_their_own_group_only(float decibels, float gain)
    {
        TestAudioManager m = Build();
        m.PlayBGM("ThemeA");
        m.PlaySE("Click");

        Assert.True(_mixer.SetFloat("BGM", decibels));
        Assert.Equal(gain, _host.World.Audio.GainOf(m.BgmSources[0]), 5);
        // Source 1 plays nothing here; its gain still follows the group it is routed to.
        Assert.Equal(gain, _host.World.Audio.GainOf(m.BgmSources[1]), 5);
        Assert.Equal(1f, _host.World.Audio.GainOf(m.SeSource!), 5);

        Assert.True(_mixer.SetFloat("SE", decibels));
        Assert.Equal(gain, _host.World.Audio.GainOf(m.SeSource!), 5);
    }

    [Fact]
    public void Generating_a_list_again_replaces_the_node_of_that_name_and_a_count_of_zero_gives_none()
    {
        TestAudioManager m = Build();
        // The old node is kept here because it has to be checked after a new one has taken its
        // name.
        Node oldPool = m.BgmSources[0].Node;

        Assert.Null(m.GenerateAudioSourceList(0, _music, "BGM"));
        Assert.Null(m.GenerateAudioSourceList(-1, _music, "BGM"));
        // The new array goes to the caller only; the manager's own pool keeps pointing at the old
        // sources.
        AudioSource[]? fresh = m.GenerateAudioSourceList(3, _effects, "BGM");
        _host.Step();

        Assert.False(oldPool.IsAlive);
        Assert.NotNull(fresh);
        Assert.Equal(3, fresh!.Length);
        Assert.All(fresh, s => Assert.Same(_effects, s.OutputGroup));
        Assert.Equal(["BGM", "SE"], m.Node.Children.Select(c => c.Name).OrderBy(n => n, StringComparer.Ordinal));
        // The manager's own pool was on the destroyed node: its sources no longer exist.
        Assert.False(m.CheckExistBGMSource(0));
        Assert.False(m.CheckExistBGMSource(2));
        Assert.True(m.CheckExistSESource());
        // Playing into a pool of destroyed sources must neither throw nor report the theme as
        // playing.
        m.PlayBGM("ThemeA");
        Assert.False(m.IsPlayingBGM("ThemeA"));
    }
}
