using System.Text;
using Nexo.Platform;

namespace Nexo;

/// <summary>
/// Packaged text resources (stages, translations) by relative path under the application's
/// assets folder: <c>Resources.LoadText("StageAssets/Level0/Stage3")</c> reads
/// StageAssets/Level0/Stage3.json, else .txt, else the exact name.
/// </summary>
/// <remarks>
/// A path never leaves the assets folder: rooted paths, "..", and anything whose real location
/// (symbolic links followed) lies outside are refused with a log line and give null. A missing
/// resource gives null. Texts read are kept in a small cache until <see cref="ReleaseUnused"/>.
/// </remarks>
public static class Resources
{
    /// <summary>Resource files larger than this are refused rather than read into memory.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    private const int CacheMaxEntries = 64;
    private const long CacheMaxChars = 8L * 1024 * 1024;

    private static readonly string[] Extensions = { ".json", ".txt", "" };
    private static readonly object Gate = new();
    private static readonly Dictionary<string, string> Cache = new(StringComparer.Ordinal);
    private static readonly HashSet<string> MissingRoots = new(StringComparer.Ordinal);
    private static long _cachedChars;

    /// <summary>Whether texts read are kept for the next read of the same path.</summary>
    public static bool CacheEnabled { get; set; } = true;

    /// <summary>The whole text of the resource, or null when it is missing or its path is refused.</summary>
    public static string? LoadText(string path)
    {
        string? file = Resolve(path, out string? root);
        if (file == null) return null;
        string key = root + "\n" + file;
        if (CacheEnabled)
        {
            lock (Gate)
            {
                if (Cache.TryGetValue(key, out string? cached)) return cached;
            }
        }
        // Only a regular file is opened, and never with a blocking open: a FIFO among the content would hang the boot.
        if (!GuardedFile.TryReadAllBytes(file, MaxFileBytes, out byte[] bytes, out string reason))
        {
            Log.Error("Resource '" + path + "' was not read: " + reason + ".");
            return null;
        }
        string text = DecodeText(bytes);
        if (CacheEnabled) Remember(key, text);
        return text;
    }

    /// <summary>Whether <see cref="LoadText"/> would find a resource at this path.</summary>
    public static bool Exists(string path) => Resolve(path, out _) != null;

    /// <summary>Drops every cached text.</summary>
    public static void ReleaseUnused()
    {
        lock (Gate)
        {
            Cache.Clear();
            _cachedChars = 0;
        }
    }

    /// <summary>Number of texts in the cache.</summary>
    public static int CachedCount
    {
        get { lock (Gate) return Cache.Count; }
    }

    private static void Remember(string key, string text)
    {
        if (text.Length > CacheMaxChars / 4) return;
        lock (Gate)
        {
            if (Cache.Count >= CacheMaxEntries || _cachedChars + text.Length > CacheMaxChars)
            {
                Cache.Clear();
                _cachedChars = 0;
            }
            if (Cache.TryAdd(key, text)) _cachedChars += text.Length;
        }
    }

    /// <summary>The real file a resource path names, or null (with a log line when refused).</summary>
    private static string? Resolve(string path, out string? realRoot)
    {
        realRoot = null;
        string? reason = CheckShape(path);
        if (reason != null)
        {
            Log.Warning("Resource path '" + path + "' refused: " + reason + ".");
            return null;
        }
        if (!AppServices.IsSet)
        {
            Log.Error("Resource '" + path + "' cannot be loaded: no application services are set.");
            return null;
        }
        string assets;
        try
        {
            assets = Path.GetFullPath(AppServices.Current.AssetsPath);
        }
        catch (Exception ex) when (ex is ArgumentException or IOException or NotSupportedException)
        {
            Log.Error("The assets folder '" + AppServices.Current.AssetsPath + "' is not a usable path", ex);
            return null;
        }
        realRoot = RealPath(assets);
        if (realRoot == null || !Directory.Exists(realRoot))
        {
            lock (Gate)
            {
                // Once per folder: every load would fail the same way.
                if (MissingRoots.Add(assets)) Log.Error("The assets folder '" + assets + "' does not exist; no resource can be loaded from it.");
            }
            return null;
        }

        string relative = path.Replace('\\', '/');
        foreach (string ext in Extensions)
        {
            string candidate = Path.GetFullPath(Path.Combine(assets, relative + ext));
            if (!IsInside(candidate, assets))
            {
                Log.Warning("Resource path '" + path + "' refused: it leaves the assets folder.");
                return null;
            }
            if (!File.Exists(candidate)) continue;
            string? real = RealPath(candidate);
            if (real == null || !IsInside(real, realRoot))
            {
                Log.Warning("Resource path '" + path + "' refused: it leads outside the assets folder.");
                return null;
            }
            return real;
        }
        return null;
    }

    /// <summary>Why a path is not a plain relative resource path, or null when it is one.</summary>
    private static string? CheckShape(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "it is empty";
        if (path.IndexOf('\0') >= 0) return "it holds a NUL character";
        if (path[0] == '/' || path[0] == '\\' || Path.IsPathRooted(path) || (path.Length >= 2 && path[1] == ':'))
            return "it is rooted";
        foreach (string part in path.Split('/', '\\'))
        {
            if (part == "..") return "it climbs out with \"..\"";
        }
        return null;
    }

    private static bool IsInside(string fullPath, string root) => GuardedFile.IsInside(fullPath, root);

    private static string? RealPath(string fullPath) => GuardedFile.RealPath(fullPath);

    /// <summary>UTF-8 text with an optional byte-order mark; broken bytes become replacement characters, as before.</summary>
    private static string DecodeText(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }
}
