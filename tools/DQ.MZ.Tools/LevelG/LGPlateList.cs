using DQ.MZ.DataModel;
using DQ.MZ.PlateG;
using Nexo;

namespace DQ.MZ.LevelG;

/// <summary>The plate library: every valid plate file of one plate size under the plate folder and its sub-folders.</summary>
public static class LGPlateList
{
    /// <summary>Plates of size <paramref name="unitSize"/>, by path order; files of another size are skipped, bad ones logged and skipped.</summary>
    public static List<(string Name, PlateInfo Plate)> LoadPlates(string folder, int unitSize) => LoadPlates(folder, unitSize, new List<string>());

    /// <summary>As <see cref="LoadPlates(string, int)"/>; every file left out for a fault, and a missing folder, is added to <paramref name="problems"/> with its reason.</summary>
    public static List<(string Name, PlateInfo Plate)> LoadPlates(string folder, int unitSize, List<string> problems)
    {
        var found = new List<(string, PlateInfo)>();
        if (!Directory.Exists(folder))
        {
            Log.Warning("level editor: there is no plate folder " + folder + "; the library is empty");
            problems.Add("there is no plate folder " + folder);
            return found;
        }
        string[] files;
        try
        {
            files = Directory.GetFiles(folder, "*.json", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal).ToArray();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("level editor: the plate folder " + folder + " cannot be listed: " + ex.Message);
            problems.Add("the plate folder " + folder + " cannot be listed: " + ex.Message);
            return found;
        }
        foreach (string file in files)
        {
            if (!GuardedFile.TryReadAllBytes(file, StageFile.MaxFileBytes, out byte[] bytes, out string reason))
            {
                Log.Warning("level editor: plate " + file + " skipped: " + reason);
                problems.Add(Path.GetRelativePath(folder, file) + ": " + reason);
                continue;
            }
            PlateDocument? doc = PlateDocument.Read(bytes, out string error);
            if (doc == null)
            {
                Log.Warning("level editor: plate " + file + " skipped: " + error);
                problems.Add(Path.GetRelativePath(folder, file) + ": " + error);
                continue;
            }
            if (doc.SeparateNum == unitSize) found.Add((Path.GetRelativePath(folder, file), doc.ToFile().PlateInfo));
        }
        return found;
    }
}
