using System.Globalization;

namespace DQ.MZ.Editing;

/// <summary>
/// Turns the name a designer typed into the file to write: a plain file name (no folder part), with
/// ".json" added when missing. The bare default name ("Level", "plate") is numbered to the first
/// free Level0.json, Level1.json, … of the folder.
/// </summary>
public static class EditorFileName
{
    public const string Extension = ".json";

    /// <summary>The full path for <paramref name="typed"/> in <paramref name="folder"/>; null with a message when the name is not a plain file name.</summary>
    public static string? Resolve(string folder, string typed, string defaultName, out string error)
    {
        error = "";
        string name = (typed ?? "").Trim();
        if (name.Length == 0)
        {
            error = "Type a file name.";
            return null;
        }
        if (name == "." || name == ".." || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 ||
            name.Contains('/') || name.Contains('\\') || Path.GetFileName(name) != name)
        {
            error = "'" + name + "' is not a plain file name.";
            return null;
        }
        string stem = name.EndsWith(Extension, StringComparison.OrdinalIgnoreCase) ? name[..^Extension.Length] : name;
        if (stem.Length == 0 || stem.Trim('.').Length == 0)
        {
            error = "'" + name + "' is not a plain file name.";
            return null;
        }
        if (string.Equals(stem, defaultName, StringComparison.Ordinal))
        {
            for (int a = 0; ; a++)
            {
                string candidate = Path.Combine(folder, defaultName + a.ToString(CultureInfo.InvariantCulture) + Extension);
                if (!File.Exists(candidate)) return candidate;
            }
        }
        return Path.Combine(folder, stem + Extension);
    }
}
