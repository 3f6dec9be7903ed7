using System.Globalization;
using Nexo;

namespace DQ_Tool.IO;

/// <summary>
/// Moves a file out of the way under a name that says why and when, so nothing the player
/// wrote is deleted on the spot: "save.dat" becomes "save.dat.unreadable-20250101T120000Z".
/// </summary>
public static class FileAside
{
    /// <summary>How many copies of one file with one tag are kept; the oldest go first.</summary>
    public const int MAX_KEPT = 3;

    /// <summary>Renames <paramref name="path"/> to path.tag-UTC time and returns the new path; IO errors reach the caller.</summary>
    public static string Move(string path, string tag) => Move(path, tag, DateTime.UtcNow);

    internal static string Move(string path, string tag, DateTime utcNow)
    {
        string stamp = utcNow.ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string baseName = path + "." + tag + "-" + stamp;
        // Two moves within one second must not overwrite the first one, and a later one must sort
        // after every earlier one even when the oldest of that second has been pruned.
        int last = -1;
        foreach (string copy in Copies(path, tag))
        {
            if (string.Equals(StampOf(copy), Path.GetFileName(baseName), StringComparison.Ordinal)) last = Math.Max(last, SuffixOf(copy));
        }
        string target = last < 0 ? baseName : baseName + "-" + (last + 1).ToString(CultureInfo.InvariantCulture);
        for (int n = last + 2; File.Exists(target) || Directory.Exists(target); n++)
        {
            target = baseName + "-" + n.ToString(CultureInfo.InvariantCulture);
        }
        try
        {
            File.Move(path, target, overwrite: false);
        }
        catch
        {
            // When the rename is refused (an immutable file) the runtime may fall back to copy and
            // delete; the copy it left is removed, or every retry would add one more.
            if (File.Exists(path) && File.Exists(target)) TryDelete(target);
            throw;
        }
        Prune(path, tag, MAX_KEPT);
        return target;
    }

    /// <summary>The kept-aside copies of <paramref name="path"/> with <paramref name="tag"/>, oldest first.</summary>
    public static List<string> Copies(string path, string tag)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        var copies = new List<string>();
        if (folder == null || !Directory.Exists(folder)) return copies;
        string prefix = Path.GetFileName(path) + "." + tag + "-";
        foreach (string file in Directory.EnumerateFiles(folder, prefix + "*"))
        {
            if (Path.GetFileName(file).StartsWith(prefix, StringComparison.Ordinal)) copies.Add(file);
        }
        // The stamp sorts by time, and a "-n" suffix after its own second.
        copies.Sort(CompareAge);
        return copies;
    }

    private static int CompareAge(string a, string b)
    {
        int byStamp = string.CompareOrdinal(StampOf(a), StampOf(b));
        return byStamp != 0 ? byStamp : SuffixOf(a).CompareTo(SuffixOf(b));
    }

    private static string StampOf(string file)
    {
        string name = Path.GetFileName(file);
        int z = name.LastIndexOf('Z');
        return z < 0 ? name : name[..(z + 1)];
    }

    private static int SuffixOf(string file)
    {
        string name = Path.GetFileName(file);
        int z = name.LastIndexOf('Z');
        if (z < 0 || name.Length < z + 3 || name[z + 1] != '-') return 0;
        return int.TryParse(name.AsSpan(z + 2), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : 0;
    }

    private static void Prune(string path, string tag, int keep)
    {
        List<string> copies = Copies(path, tag);
        for (int i = 0; i < copies.Count - keep; i++)
        {
            if (TryDelete(copies[i])) Log.Info("Removed the old kept-aside copy " + copies[i] + "; the " + keep + " newest are kept.");
        }
    }

    private static bool TryDelete(string file)
    {
        try
        {
            File.Delete(file);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not remove " + file + " (" + ex.Message + ").");
            return false;
        }
    }
}
