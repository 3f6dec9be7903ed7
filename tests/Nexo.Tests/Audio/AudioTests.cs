/*
 * Exercises the audio model through its sources, mixer and clips, with no real sound device. A
 * test builds a `HeadlessHost`, starts voices on a source, moves time on with `host.Step`, then
 * reads the source, the voice count or the mixer. Where the device side matters, a
 * `RecordingOutput` is set as the world's output, so that the calls and gains it receives can be
 * compared. The host has to exist before a source is made, because the node is created without
 * naming a world.
 */
using Nexo.Audio;
using Nexo.Hosting;

namespace Nexo.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// Length of one frame in seconds. A quarter is exact in binary, so four frames add up to
    /// exactly 1 second and the tests can name the frame on which a clip ends.
    /// </summary>
    private const float Step = 0.25f;

    /// <summary>Writes down what the model tells the device.</summary>
    private sealed class RecordingOutput : IAudioOutput
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Holds the latest gain for each voice id. Gain changes go here and not into `Calls`, so
        /// an exact comparison of the call list is not disturbed by them.
        /// </summary>
        public readonly Dictionary<int, float> Gains = new();

        public void PlayVoice(int voiceId, AudioClip clip, AudioMixerGroup? group, float startSeconds, bool loop, float gain, float pitch)
        {
            Calls.Add("play " + clip.Name + (loop ? " loop" : "") + " at " + startSeconds);
            Gains[voiceId] = gain;
        }

        public void StopVoice(int voiceId) => Calls.Add("stop");

        public void PauseVoice(int voiceId) => Calls.Add("pause");

        public void ResumeVoice(int voiceId) => Calls.Add("resume");

        public void SetVoiceGain(int voiceId, float gain) => Gains[voiceId] = gain;

        public void SetVoicePitch(int voiceId, float pitch) => Calls.Add("pitch " + pitch);

        public void SetGroupVolume(AudioMixerGroup group, float decibels, float gain) => Calls.Add("group " + group.Name + " " + decibels);
    }

    /// <summary>
    /// Two channels share one array, so a clip needs frames times two samples: 1 second at the
    /// default rate is 1000 frames and 2000 floats.
    /// </summary>
    private static AudioClip Clip(string name, float seconds, int rate = 1000) => new(name, new float[(int)(seconds * rate) * 2], 2, rate);

    private static AudioSource Source() => new Node("audio").Add<AudioSource>();

    /// <summary>
    /// Gain is 10 to the power of decibels / 20, so -20 gives 0.1. The rows also fix the edges: 40
    /// dB would be 100 but is capped at 10, -80 and below give 0, and NaN gives 0. At four decimals
    /// -79.9 still rounds to 0.0001, which keeps it apart from silence.
    /// </summary>
    public static TheoryData<float, float> DecibelCases => new()
    {
        { 0f, 1f },
        { -20f, 0.1f },
        { -40f, 0.01f },
        { 20f, 10f },
        { 40f, 10f },
        { -6.0206f, 0.5f },
        { -79.9f, 1.0116e-4f },
        { -80f, 0f },
        { -128f, 0f },
        { float.NaN, 0f },
    };

    [Theory]
    [MemberData(nameof(DecibelCases))]
    public void Decibels_become_linear_gain_and_minus_80_is_silence(float decibels, float gain)
    {
        Assert.Equal(gain, Decibels.ToGain(decibels), 4);
    }

    [Theory]
    [InlineData(100, 0f)]
    [InlineData(80, -16f)]
    [InlineData(50, -40f)]
    [InlineData(0, -80f)]
    public void The_settings_volume_formula_reaches_the_mixer(int volume, float decibels)
    {
        using var host = new HeadlessHost();
        AudioMixer mixer = host.World.Audio.Mixer;
        mixer.ExposeVolume("BGM", mixer.AddGroup("Music"));
        // The formula maps 0..100 onto -80..0 dB; volume 50 gives 40 - 80 = -40.
        Assert.True(mixer.SetFloat("BGM", volume * 0.8f - 80f));
        Assert.True(mixer.TryGetFloat("BGM", out float read));
        Assert.Equal(decibels, read, 4);
    }

    [Fact]
    public void Effective_volume_is_the_source_volume_times_its_group_chain_and_follows_changes()
    {
        using var host = new HeadlessHost();
        var output = new RecordingOutput();
        host.World.Audio.Output = output;
        AudioMixer mixer = host.World.Audio.Mixer;
        AudioMixerGroup effects = mixer.AddGroup("SE");
        mixer.ExposeVolume("SEVolume", effects);
        // -6.0206 dB is a gain of 0.5 and -20 dB is 0.1. With the source at 0.5 the product is 0.5
        // * 0.5 * 0.1 = 0.025.
        mixer.Master.VolumeDb = -6.0206f;
        mixer.SetFloat("SEVolume", -20f);

        AudioSource source = Source();
        source.OutputGroup = effects;
        source.Volume = 0.5f;
        source.Clip = Clip("click", 1f);
        source.Play();
        Assert.Equal(0.025f, host.World.Audio.GainOf(source), 5);
        // The voice id is chosen by the model, so it is read back as the only key the output has
        // seen.
        int voice = Assert.Single(output.Gains).Key;
        Assert.Equal(0.025f, output.Gains[voice], 5);

        // With the group at 0 dB only source and master remain, 0.5 * 0.5 = 0.25. The voice
        // already playing must receive this without another `Play`.
        mixer.SetFloat("SEVolume", 0f);
        Assert.Equal(0.25f, output.Gains[voice], 5);
        Assert.Contains("group SE 0", output.Calls);
        mixer.SetFloat("SEVolume", -100f);
        Assert.Equal(0f, output.Gains[voice]);
        // A volume above the range is clamped to 1 when set.
        source.Volume = 3f;
        Assert.Equal(1f, source.Volume);
    }

    [Fact]
    public void Unknown_parameters_and_values_that_are_not_numbers_are_refused_with_a_log_line()
    {
        using var host = new HeadlessHost();
        AudioMixer mixer = host.World.Audio.Mixer;
        mixer.ExposeVolume("BGM", mixer.AddGroup("Music"));
        using LogCapture log = Log.Capture();
        Assert.False(mixer.SetFloat("Nope", -3f));
        Assert.False(mixer.SetFloat("BGM", float.NaN));
        Assert.False(mixer.TryGetFloat("Nope", out _));
        // Three calls were refused but two warnings are expected, so one of the refusals is
        // silent.
        Assert.Equal(2, log.Warnings.Count());
        // The refused NaN must leave the group at its earlier 0 dB.
        Assert.True(mixer.TryGetFloat("BGM", out float db));
        Assert.Equal(0f, db);
        Assert.Throws<ArgumentException>(() => mixer.AddGroup("Music"));
    }

    /// <summary>
    /// Frames until silence are length / (pitch * 0.25): 1 second at pitch 2 takes 2 frames, at
    /// pitch 0.5 it takes 8. A time scale of 0 still gives 4.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 4)]
    [InlineData(0f, 1f, 4)]
    [InlineData(1f, 2f, 2)]
    [InlineData(1f, 0.5f, 8)]
    public void Is_playing_follows_real_time_whatever_the_time_scale(float timeScale, float pitch, int framesUntilSilent)
    {
        using var host = new HeadlessHost(fixedDelta: Step);
        Clock.TimeScale = timeScale;
        AudioSource source = Source();
        source.Clip = Clip("chime", 1f);
        source.Pitch = pitch;
        source.Play();
        // Stopping one frame short and then taking the last one pins the end to an exact frame,
        // not merely to some time before it.
        host.Step(framesUntilSilent - 1);
        Assert.True(source.IsPlaying);
        host.Step();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, host.World.Audio.VoiceCount);
    }

    [Fact]
    public void A_looping_source_keeps_playing_and_its_time_wraps()
    {
        using var host = new HeadlessHost(fixedDelta: Step);
        AudioSource source = Source();
        source.Clip = Clip("theme", 1f);
        source.Loop = true;
        source.Play();
        // Five frames are 1.25 seconds; a 1 second loop is then at 0.25.
        host.Step(5);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.25f, source.Time, 4);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void One_shots_overlap_count_as_playing_and_stop_cuts_them_all()
    {
        using var host = new HeadlessHost(fixedDelta: Step);
        var output = new RecordingOutput();
        host.World.Audio.Output = output;
        AudioSource source = Source();
        source.PlayOneShot(Clip("a", 1f));
        source.PlayOneShot(Clip("b", 0.5f), 0.5f);
        Assert.True(source.IsPlaying);
        Assert.Equal(2, host.World.Audio.VoiceCount);
        // Half a second is the whole of "b", so it ends by itself while "a" goes on.
        host.Step(2);
        Assert.Equal(1, host.World.Audio.VoiceCount);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
        // The first "stop" belongs to "b" reaching its end, the second to `Stop` cutting "a".
        Assert.Equal(new[] { "play a at 0", "play b at 0", "stop", "stop" }, output.Calls);
    }

    [Fact]
    public void Play_restarts_pause_holds_the_position_and_resume_goes_on()
    {
        using var host = new HeadlessHost(fixedDelta: Step);
        AudioSource source = Source();
        source.Clip = Clip("voice", 2f);
        source.Play();
        host.Step(2);
        Assert.Equal(0.5f, source.Time, 4);
        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        // Eight frames are 2 seconds, more than the 1.5 left in the clip, so a position that crept
        // on during the pause would show.
        host.Step(8);
        Assert.Equal(0.5f, source.Time, 4);
        source.Resume();
        host.Step(2);
        Assert.Equal(1f, source.Time, 4);
        source.Play();
        Assert.Equal(0f, source.Time, 4);
        // Seeking to 1.5 in a 2 second clip leaves two frames, after which the voice ends.
        source.Time = 1.5f;
        host.Step(2);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_source_that_goes_inactive_or_is_destroyed_stops_and_an_inactive_one_cannot_start()
    {
        using var host = new HeadlessHost(fixedDelta: Step);
        AudioSource a = Source();
        a.Clip = Clip("a", 10f);
        a.Loop = true;
        // Runs the waiting creation hooks first, so the node is switched off under a component
        // that has already spawned.
        host.World.FlushSpawns();
        a.Play();
        a.Node.Active = false;
        Assert.False(a.IsPlaying);
        using (LogCapture log = Log.Capture())
        {
            a.Play();
            Assert.True(log.Contains("cannot play"));
        }
        Assert.False(a.IsPlaying);

        AudioSource b = Source();
        b.Clip = Clip("b", 10f);
        b.Play();
        // The looping is off here, but 10 seconds of clip cannot run out in one frame; only the
        // destruction explains the missing voice.
        b.Node.Destroy();
        host.Step();
        Assert.Equal(0, host.World.Audio.VoiceCount);
    }

    [Fact]
    public void Playing_without_a_clip_is_a_logged_no_op()
    {
        using var host = new HeadlessHost();
        AudioSource source = Source();
        using LogCapture log = Log.Capture();
        source.Play();
        source.PlayOneShot(null);
        Assert.False(source.IsPlaying);
        Assert.Equal(2, log.Warnings.Count());
    }

    [Fact]
    public void A_new_output_takes_over_the_voices_that_are_playing()
    {
        using var host = new HeadlessHost(fixedDelta: Step);
        AudioSource source = Source();
        source.Clip = Clip("theme", 4f);
        source.Loop = true;
        source.Play();
        host.Step(2);
        var output = new RecordingOutput();
        // The voice is two frames old, so the new output is told to start at 0.5 seconds and not
        // from the beginning.
        host.World.Audio.Output = output;
        Assert.Equal(new[] { "play theme loop at 0.5" }, output.Calls);
    }

    [Fact]
    public void Clips_report_their_length_and_refuse_broken_shapes()
    {
        var clip = new AudioClip("x", new float[44100 * 2], 2, 44100);
        Assert.Equal(1f, clip.Length, 5);
        Assert.Equal(44100, clip.FrameCount);
        // Three samples cannot be shared evenly between two channels. Zero channels or a zero rate
        // are refused as out of range.
        Assert.Throws<ArgumentException>(() => new AudioClip("odd", new float[3], 2, 44100));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("none", new float[2], 0, 44100));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("rate", new float[2], 1, 0));
    }
}
