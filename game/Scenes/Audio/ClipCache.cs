using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Nexo;
using Nexo.Audio;
using Nexo.Platform;

namespace DQ.MZ.Scenes.Audio;

/// <summary>
/// Rendered clips kept as raw PCM in the per-user cache folder, so only the first start after a change of
/// the synthesis pays for it. A file is named by a hash of what decides the samples: the clip's name, the
/// file layout and the build of the code that renders it (the game assembly's version id, which changes
/// with any change of that code). A missing, foreign or broken file is rendered again and rewritten.
/// </summary>
public sealed class ClipCache
{
    private const int Magic = 0x4D43504C; // "LPCM"
    private const int Layout = 1;
    private const int HeaderBytes = 16;

    private readonly string _folder;
    private readonly string _build;

    public ClipCache(string folder, string build)
    {
        _folder = folder;
        _build = build;
    }

    /// <summary>The cache under the running app's cache folder; null when no app services are set.</summary>
    public static ClipCache? ForThisBuild()
    {
        string? root;
        try
        {
            root = AppServices.Current.CachePath;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
        if (string.IsNullOrEmpty(root)) return null;
        return new ClipCache(Path.Combine(root, "clips"), typeof(ClipCache).Assembly.ManifestModule.ModuleVersionId.ToString("N"));
    }

    public string PathOf(string name)
    {
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes(Layout + "\n" + _build + "\n" + name));
        return Path.Combine(_folder, Convert.ToHexStringLower(hash, 0, 12) + ".pcm");
    }

    /// <summary>The cached clip, or null (with a log line when a file was there but unusable).</summary>
    public AudioClip? TryLoad(string name)
    {
        string path = PathOf(name);
        if (!File.Exists(path)) return null;
        try
        {
            byte[] bytes = File.ReadAllBytes(path);
            if (bytes.Length >= HeaderBytes && BinaryPrimitives.ReadInt32LittleEndian(bytes) == Magic)
            {
                int channels = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4));
                int rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(8));
                int count = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(12));
                if (count >= 0 && (long)count * 4 == bytes.Length - HeaderBytes && channels is >= 1 and <= AudioClip.MaxChannels &&
                    rate is >= 1 and <= AudioClip.MaxSampleRate && count % channels == 0)
                {
                    var samples = new float[count];
                    for (int i = 0; i < count; i++) samples[i] = BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(HeaderBytes + 4 * i));
                    return new AudioClip(name, samples, channels, rate);
                }
            }
            Log.Warning("ClipCache: " + path + " is not a clip file of this game; the clip '" + name + "' is rendered again.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("ClipCache: could not read " + path + " (" + ex.Message + "); the clip '" + name + "' is rendered again.");
        }
        return null;
    }

    /// <summary>Writes the clip atomically (a temporary file renamed over the old one); a failure is logged and forgotten.</summary>
    public void Store(AudioClip clip)
    {
        string path = PathOf(clip.Name);
        string temp = path + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".tmp";
        try
        {
            Directory.CreateDirectory(_folder);
            var samples = clip.Samples;
            var bytes = new byte[HeaderBytes + 4 * samples.Length];
            BinaryPrimitives.WriteInt32LittleEndian(bytes, Magic);
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), clip.Channels);
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(8), clip.SampleRate);
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(12), samples.Length);
            for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(HeaderBytes + 4 * i), samples[i]);
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(bytes);
                file.Flush(true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("ClipCache: could not write " + path + " (" + ex.Message + "); the clip '" + clip.Name + "' will be rendered again next time.");
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // Nothing more to do: the temporary file is only litter.
            }
        }
    }
}
