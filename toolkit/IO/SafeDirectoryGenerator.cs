namespace DQ_Tool.IO;

/// <summary>Makes sure the folder of a file path exists before the file is written.</summary>
public static class SafeDirectoryGenerator
{
    /// <summary>Creates the folder part of <paramref name="path"/>, with any missing parents.</summary>
    public static void GenerateDirectory(string path)
    {
        string? folder = GetFolderPart(path);
        if (string.IsNullOrEmpty(folder) || Directory.Exists(folder)) return;
        Directory.CreateDirectory(folder);
    }

    /// <summary>Whether the folder part of <paramref name="path"/> exists.</summary>
    public static bool CheckExistDirectoryPath(string path)
    {
        string? folder = GetFolderPart(path);
        // No folder part means the working folder; an empty one is the root. Both exist.
        return string.IsNullOrEmpty(folder) || Directory.Exists(folder);
    }

    /// <summary>The path up to, not including, its last separator; null when it has none.</summary>
    internal static string? GetFolderPart(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        int cut = path.LastIndexOf('/');
        // Paths built by the system on Windows use its own separator as well.
        if (Path.DirectorySeparatorChar != '/') cut = Math.Max(cut, path.LastIndexOf(Path.DirectorySeparatorChar));
        return cut < 0 ? null : path[..cut];
    }
}
