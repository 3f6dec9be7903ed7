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
    private const int MaxLinkHops = 40;

    private static readonly string[] Extensions = { ".json", ".txt", "" };
    private static readonly object Gate = new();
    private static readonly Dictionary<string, string> Cache = new(StringComparer.Ordinal);
    private static readonly HashSet<string> MissingRoots = new(StringComparer.Ordinal);
    private static long _cachedChars;

    private static StringComparison PathComparison =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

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
        string text;
        try
        {
            if (new FileInfo(file).Length > MaxFileBytes)
            {
                Log.Error("Resource '" + path + "' is larger than " + MaxFileBytes + " bytes and was not read.");
                return null;
            }
            text = File.ReadAllText(file, Encoding.UTF8);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("Resource '" + path + "' could not be read", ex);
            return null;
        }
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

    private static bool IsInside(string fullPath, string root)
    {
        string prefix = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        return fullPath.StartsWith(prefix, PathComparison);
    }

    /// <summary>The path with every symbolic link along it followed, or null for a broken or looping link.</summary>
    private static string? RealPath(string fullPath)
    {
        string? root = Path.GetPathRoot(fullPath);
        if (string.IsNullOrEmpty(root)) return null;
        string current = root;
        var pending = new Stack<string>();
        PushParts(pending, fullPath.Substring(root.Length));
        int hops = 0;
        try
        {
            while (pending.Count > 0)
            {
                string part = pending.Pop();
                if (part.Length == 0 || part == ".") continue;
                if (part == "..")
                {
                    current = Path.GetDirectoryName(current) ?? current;
                    continue;
                }
                string next = Path.Combine(current, part);
                FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
                string? target = info.LinkTarget;
                if (target == null)
                {
                    current = next;
                    continue;
                }
                if (++hops > MaxLinkHops) return null;
                // Follow the link one hop and walk its target's parts too, which may hold links themselves.
                string resolved = Path.IsPathRooted(target) ? target : Path.Combine(current, target);
                string? resolvedRoot = Path.GetPathRoot(resolved);
                if (Path.IsPathRooted(target) && !string.IsNullOrEmpty(resolvedRoot))
                {
                    current = resolvedRoot;
                    PushParts(pending, resolved.Substring(resolvedRoot.Length));
                }
                else
                {
                    PushParts(pending, target);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
        return current;
    }

    private static void PushParts(Stack<string> pending, string relative)
    {
        string[] parts = relative.Split('/', '\\');
        for (int i = parts.Length - 1; i >= 0; i--) pending.Push(parts[i]);
    }
}
