/*
 * Checks the game's synthesised sounds as sample data, without playing them: names, format,
 * loudness, loop seams, silent edges, repeatability and WAV export. The RenderedClips fixture
 * renders the set once for the class, and tests look clips up there by name; those about rendering
 * itself call GameClips again and compare with the fixture. Music and effects get separate
 * theories because a theme must loop while an effect must begin and end at rest.
 */
using DQ.MZ.Common;
using DQ.MZ.Scenes.Audio;
using Nexo.Audio;

namespace DQ.MZ.Tests.Audio;

public sealed class GameClipTests(RenderedClips rendered) : IClassFixture<RenderedClips>
{
    /// <summary>
    /// The amplitude of -1 dBFS: 10^(-1/20) is about 0.891.
    /// </summary>
    private static readonly float FullScaleLess1Db = MathF.Pow(10f, -1f / 20f);

    public static TheoryData<string> AllNames => new(GameClips.Names);

    public static TheoryData<string> MusicNames => new(GameClips.MusicNames);

    public static TheoryData<string> EffectNames => new(GameClips.Names.Except(GameClips.MusicNames));

    /// <summary>
    /// Measures both channels together. The squares are summed in double because a theme has over a
    /// million samples, and a float total would lose the quiet ones. A NaN fails at once, before it
    /// can distort the levels.
    /// </summary>
    private static (float Peak, float Rms) Levels(AudioClip clip)
    {
        float peak = 0f;
        double sum = 0;
        foreach (float s in clip.Samples)
        {
            Assert.True(float.IsFinite(s), clip.Name + " holds a sample that is not a finite number.");
            peak = MathF.Max(peak, MathF.Abs(s));
            sum += s * (double)s;
        }
        return (peak, (float)Math.Sqrt(sum / clip.Samples.Length));
    }

    /// <summary>
    /// Silence gives negative infinity, so a silent clip falls outside the ranges asserted on it.
    /// </summary>
    private static float Db(float gain) => 20f * MathF.Log10(gain);

    [Fact]
    public void The_table_holds_exactly_the_thirteen_key_words_and_the_four_themes_are_the_music()
    {
        // Reads the constants by reflection, so a key word added without a clip, or a clip without
        // a key word, fails the comparison below.
        string[] keyWords = typeof(PXAudioManagerKeyWord).GetFields()
            .Where(f => f.IsLiteral)
            .Select(f => (string)f.GetRawConstantValue()!)
            .ToArray();
        Assert.Equal(13, keyWords.Length);
        Assert.Equal(keyWords.Order(StringComparer.Ordinal), GameClips.Names.Order(StringComparer.Ordinal));
        Assert.Equal([PXAudioManagerKeyWord.MainTheme, PXAudioManagerKeyWord.GameBGM1, PXAudioManagerKeyWord.GameBGM2, PXAudioManagerKeyWord.GameBGM3], GameClips.MusicNames);
        Assert.All(typeof(PXAudioManagerKeyWord).GetFields(), f => Assert.Equal(f.Name, f.GetRawConstantValue()));
        Assert.Null(GameClips.Render("NoSuchClip"));
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_clip_is_audible_stereo_at_44_1_kHz_and_stays_below_minus_1_dBFS(string name)
    {
        AudioClip clip = rendered.Clips[name];
        Assert.Equal(name, clip.Name);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(44100, clip.SampleRate);
        (float peak, float rms) = Levels(clip);
        // The lower bounds catch a clip too faint to hear: a peak of -12 dB is about 0.25 of full
        // scale, an RMS of -30 dB about 0.03.
        Assert.InRange(Db(peak), -12f, -1f);
        Assert.True(peak <= FullScaleLess1Db);
        Assert.InRange(Db(rms), -30f, -10f);
    }

    [Theory]
    [MemberData(nameof(MusicNames))]
    public void Every_theme_lasts_16_to_40_seconds_and_its_end_joins_its_start(string name)
    {
        AudioClip clip = rendered.Clips[name];
        // Length is in seconds here, while FrameCount and Samples.Length count frames and single
        // samples.
        Assert.InRange(clip.Length, 16f, 40f);
        (float value, float slope) = ClipSeam.Mismatch(clip.Samples, clip.Channels);
        Assert.True(value <= ClipSeam.ValueTolerance, name + ": the loop's first sample is " + value + " off the line of its last ones.");
        Assert.True(slope <= ClipSeam.SlopeTolerance, name + ": the slope changes by " + slope + " across the loop.");
    }

    [Theory]
    [MemberData(nameof(MusicNames))]
    public void The_seam_check_flags_a_theme_cut_short(string name)
    {
        // A loop that ends a third of a beat early is the fault the check exists for.
        AudioClip clip = rendered.Clips[name];
        ThemeScore score = ThemeScores.All.Single(s => s.Name == name);
        // The cut is counted in frames and multiplied by the channel count below, so the slice
        // ends on a whole frame. With 22050 samples per beat it would drop 7350 frames.
        int cut = clip.FrameCount - score.SamplesPerBeat / 3;
        Assert.False(ClipSeam.Joins(clip.Samples[..(cut * clip.Channels)], clip.Channels));
    }

    [Theory]
    [MemberData(nameof(EffectNames))]
    public void Every_effect_is_short_and_starts_and_ends_in_silence(string name)
    {
        AudioClip clip = rendered.Clips[name];
        Assert.InRange(clip.Length, 0.1f, 5f);
        ReadOnlySpan<float> s = clip.Samples;
        // A one-shot that starts or stops on a step clicks, however soft it is.
        Assert.True(MathF.Abs(s[0]) < 1e-3f && MathF.Abs(s[1]) < 1e-3f, name + " starts on a step.");
        // The last two samples are the two channels of the final frame, as the first two are of
        // the opening one.
        Assert.True(MathF.Abs(s[^1]) < 1e-4f && MathF.Abs(s[^2]) < 1e-4f, name + " ends on a step.");
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Rendering_again_gives_the_same_samples(string name)
    {
        // Rendered anew and compared sample by sample with the fixture's copy, so a synthesiser
        // drawing on unseeded randomness or leftover state would fail.
        AudioClip again = GameClips.Render(name)!;
        Assert.True(again.Samples.SequenceEqual(rendered.Clips[name].Samples), name + " came out different the second time.");
    }

    [Fact]
    public void Every_clip_is_made_once_in_the_needed_order_the_title_theme_first()
    {
        // Comparing sorted lists catches a clip left out as well as one listed twice, whatever the
        // order.
        Assert.Equal(GameClips.Names.Order(StringComparer.Ordinal), GameClips.NeededOrder.Order(StringComparer.Ordinal));
        Assert.Equal(PXAudioManagerKeyWord.MainTheme, GameClips.NeededOrder[0]);
    }

    [Fact]
    public async Task The_shared_clips_are_rendered_once_and_listed_by_name_for_the_manager()
    {
        // Awaited first so that the shared list is read after rendering has finished.
        await GameClips.StartRendering();
        IReadOnlyList<AudioClip> shared = GameClips.Shared;
        Assert.Same(shared, GameClips.Shared);
        Assert.Equal(GameClips.Names, shared.Select(c => c.Name));
        var infos = GameClips.CreateAudioInfos();
        Assert.Equal(GameClips.Names, infos.Select(i => i.Name));
        // Each entry must hold the very clip object of the shared list, not an equal copy.
        Assert.All(infos, i => Assert.Same(shared.Single(c => c.Name == i.Name), i.Clip));
        Assert.True(shared[0].Samples.SequenceEqual(rendered.Clips[shared[0].Name].Samples));
    }

    [Fact]
    public void A_clip_written_as_wav_reads_back_as_16_bit_pcm_of_the_same_shape()
    {
        AudioClip clip = rendered.Clips[PXAudioManagerKeyWord.Select2];
        string path = Path.Combine(Path.GetTempPath(), "lumaze-clip-" + Guid.NewGuid().ToString("N") + ".wav");
        try
        {
            ClipWavWriter.Write(clip, path);
            byte[] wav = File.ReadAllBytes(path);
            // Fixed offsets of a plain 44-byte PCM header: channels at 22, sample rate at 24, bits
            // per sample at 34, data size at 40. An extra chunk before the data would shift them.
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
            Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
            Assert.Equal(2, BitConverter.ToInt16(wav, 22));
            Assert.Equal(44100, BitConverter.ToInt32(wav, 24));
            Assert.Equal(16, BitConverter.ToInt16(wav, 34));
            Assert.Equal(clip.Samples.Length * 2, BitConverter.ToInt32(wav, 40));
            Assert.Equal(44 + clip.Samples.Length * 2, wav.Length);
            // The loudest sample is compared because a near-silent one would match even if the
            // scale or sign were wrong.
            int loudest = 0;
            for (int i = 1; i < clip.Samples.Length; i++)
            {
                if (MathF.Abs(clip.Samples[i]) > MathF.Abs(clip.Samples[loudest])) loudest = i;
            }
            // Each sample takes two bytes after the header. One 16-bit step is about 0.00003, well
            // within the three decimals compared.
            Assert.Equal(clip.Samples[loudest], BitConverter.ToInt16(wav, 44 + 2 * loudest) / 32767f, 3);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
