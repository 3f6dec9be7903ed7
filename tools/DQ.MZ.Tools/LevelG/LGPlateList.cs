using DQ.MZ.DataModel;
using DQ.MZ.PlateG;
using Nexo;

namespace DQ.MZ.LevelG;

/// <summary>The plate library: every valid plate file of one plate size under the plate folder and its sub-folders.</summary>
public static class LGPlateList
{
    /// <summary>Plates of size <paramref name="unitSize"/>, by path order; files of another size are skipped, bad ones logged and skipped.</summary>
    public static List<(string Name, PlateInfo Plate)> LoadPlates(string folder, int unitSize)
    {
        var found = new List<(string, PlateInfo)>();
        if (!Directory.Exists(folder)) return found;
        string[] files;
        try
        {
            files = Directory.GetFiles(folder, "*.json", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal).ToArray();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("level editor: the plate folder " + folder + " cannot be listed: " + ex.Message);
            return found;
        }
        foreach (string file in files)
        {
            if (!GuardedFile.TryReadAllBytes(file, StageFile.MaxFileBytes, out byte[] bytes, out string reason))
            {
                Log.Warning("level editor: plate " + file + " skipped: " + reason);
                continue;
            }
            PlateDocument? doc = PlateDocument.Read(bytes, out string error);
            if (doc == null)
            {
                Log.Warning("level editor: plate " + file + " skipped: " + error);
                continue;
            }
            if (doc.SeparateNum == unitSize) found.Add((Path.GetRelativePath(folder, file), doc.ToFile().PlateInfo));
        }
        return found;
    }
}
