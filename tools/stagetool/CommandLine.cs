/*
 * Sorts a verb's arguments into flags and file names in one pass, and gives up with a message at
 * the first unknown flag or when no file is left at the end.
 */
namespace DQ.MZ.StageTool;

/// <summary>Splits a verb's arguments into files and the flags it knows; "--" ends the flags.</summary>
internal static class CommandLine
{
    public static bool TryParse(string[] args, IReadOnlyCollection<string> knownFlags, out List<string> files, out HashSet<string> flags, out string error)
    {
        files = new List<string>();
        flags = new HashSet<string>(StringComparer.Ordinal);
        error = "";
        bool flagsEnded = false;
        foreach (string arg in args)
        {
            // The first "--" is swallowed and later ones count as files: "-- --x --" yields the
            // files "--x" and "--".
            if (!flagsEnded && arg == "--")
            {
                flagsEnded = true;
            }
            else if (!flagsEnded && arg.StartsWith("--", StringComparison.Ordinal))
            {
                if (!knownFlags.Contains(arg))
                {
                    error = "unknown option '" + arg + "'";
                    return false;
                }
                flags.Add(arg);
            }
            else
            {
                files.Add(arg);
            }
        }
        // Flags alone are not enough, so an empty argument list fails here too.
        if (files.Count == 0)
        {
            error = "no stage file given";
            return false;
        }
        return true;
    }
}
