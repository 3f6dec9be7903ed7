namespace DQ.MZ.App.Editors;

/// <summary>Which editor the command line opens (<c>--level-editor [FOLDER]</c>, <c>--plate-editor [FOLDER]</c>) and in which folder.</summary>
internal sealed record EditorOptions(bool IsLevelEditor, string? Folder)
{
    public const string LevelFlag = "--level-editor";
    public const string PlateFlag = "--plate-editor";

    /// <summary>Takes the editor option out of <paramref name="args"/>; none when it is not there.</summary>
    public static EditorOptions? Extract(string[] args, out string[] rest)
    {
        var left = new List<string>();
        EditorOptions? found = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (found == null && (args[i] == LevelFlag || args[i] == PlateFlag))
            {
                bool level = args[i] == LevelFlag;
                string? folder = i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null;
                found = new EditorOptions(level, folder);
                continue;
            }
            left.Add(args[i]);
        }
        rest = left.ToArray();
        return found;
    }
}
