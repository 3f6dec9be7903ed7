/*
 * Exercises the on-disk clip cache with real files: a round trip, separation by build and name,
 * damaged files, and a folder that cannot be created. Failures are expected to end in a logged
 * warning and a null result, not an exception, so the log is captured around the calls that should
 * fail.
 */
using DQ.MZ.Scenes.Audio;
using Nexo;
using Nexo.Audio;

namespace DQ.MZ.Tests.Audio;

public sealed class ClipCacheTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance per test, so each test gets its own folder; it is
    /// not created here.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lumaze-clipcache-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Three stereo frames. The extremes and float.Epsilon would show any rounding or conversion to
    /// a coarser sample format.
    /// </summary>
    private static AudioClip Clip(string name) => new(name, [0f, 0.5f, -0.25f, 1f, float.Epsilon, -1f], 2, 22050);

    [Fact]
    public void A_stored_clip_comes_back_with_the_same_samples_and_format()
    {
        var cache = new ClipCache(_folder, "build-a");
        var clip = Clip("Select1");
        cache.Store(clip);
        var back = cache.TryLoad("Select1")!;
        Assert.True(back.Samples.SequenceEqual(clip.Samples));
        Assert.Equal((2, 22050, "Select1"), (back.Channels, back.SampleRate, back.Name));
        // No temporary file may stay behind after a store.
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
    }

    [Fact]
    public void Another_build_or_another_name_finds_nothing()
    {
        new ClipCache(_folder, "build-a").Store(Clip("Select1"));
        Assert.Null(new ClipCache(_folder, "build-b").TryLoad("Select1"));
        Assert.Null(new ClipCache(_folder, "build-a").TryLoad("Select2"));
    }

    /// <summary>
    /// The number is how many leading bytes to keep; -1 overwrites the start instead.
    /// </summary>
    public static TheoryData<string, int> Damages => new()
    {
        { "empty file", 0 },
        { "cut in the middle", 20 },
        { "not a clip file", -1 },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_broken_file_is_logged_and_read_as_missing(string damage, int keep)
    {
        var cache = new ClipCache(_folder, "build-a");
        cache.Store(Clip("Cancel1"));
        string path = cache.PathOf("Cancel1");
        byte[] bytes = File.ReadAllBytes(path);
        // The replacement text is eight bytes long, so the file keeps its length and only its
        // first eight bytes are wrong.
        File.WriteAllBytes(path, keep >= 0 ? bytes[..keep] : "RIFF...."u8.ToArray().Concat(bytes[8..]).ToArray());

        using var log = Log.Capture();
        Assert.Null(cache.TryLoad("Cancel1"));
        Assert.True(log.Warnings.Any(w => w.Contains(path, StringComparison.Ordinal)), damage + ": no warning names the file");
        // And it is written over again the next time.
        cache.Store(Clip("Cancel1"));
        Assert.NotNull(cache.TryLoad("Cancel1"));
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_made_is_logged_and_nothing_is_lost()
    {
        File.WriteAllText(_folder, "a file where the folder should be");
        try
        {
            var cache = new ClipCache(Path.Combine(_folder, "clips"), "build-a");
            using var log = Log.Capture();
            cache.Store(Clip("Result1"));
            Assert.Null(cache.TryLoad("Result1"));
            Assert.Single(log.Warnings);
        }
        finally
        {
            // Dispose removes only a directory, so the file standing in its place is deleted here.
            File.Delete(_folder);
        }
    }
}
