using System.Globalization;

namespace DQ_Tool.IO;

/// <summary>
/// Moves a file out of the way under a name that says why and when, so nothing the player
/// wrote is ever deleted: "save.dat" becomes "save.dat.unreadable-20250101T120000Z".
/// </summary>
public static class FileAside
{
    /// <summary>Renames <paramref name="path"/> to path.tag-UTC time and returns the new path; IO errors reach the caller.</summary>
    public static string Move(string path, string tag) => Move(path, tag, DateTime.UtcNow);

    internal static string Move(string path, string tag, DateTime utcNow)
    {
        string stamp = utcNow.ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string baseName = path + "." + tag + "-" + stamp;
        string target = baseName;
        // Two moves within one second must not overwrite the first one.
        for (int n = 1; File.Exists(target) || Directory.Exists(target); n++)
        {
            target = baseName + "-" + n.ToString(CultureInfo.InvariantCulture);
        }
        File.Move(path, target, overwrite: false);
        return target;
    }
}
