using DQ.MZ.DataModel;
using Nexo;

namespace DQ.MZ.StageTool;

/// <summary>
/// Reads one stage file from disk; any failure comes back as a message, never as an exception.
/// Only regular files are opened, never with a blocking open, and never more than a stage file's
/// size limit is read, so a FIFO or a huge file cannot hang or exhaust a verb.
/// </summary>
internal static class StageFileReader
{
    public static bool TryRead(string path, out StageInfo stage, out string error) => TryRead(path, out stage, out error, out _);

    /// <summary>The stage as written, with the warnings of its text (unknown, repeated, missing members…).</summary>
    public static bool TryRead(string path, out StageInfo stage, out string error, out IReadOnlyList<string> warnings)
    {
        stage = default;
        warnings = [];
        if (!GuardedFile.TryReadAllBytes(path, StageFile.MaxFileBytes, out byte[] bytes, out string reason))
        {
            error = "cannot read the file: " + reason;
            return false;
        }
        warnings = StageFile.LintStage(bytes);
        return StageFile.TryParseStage(bytes, out stage, out error);
    }

    /// <summary>
    /// The stage only when the validator finds nothing wrong with it: every verb that builds a board,
    /// searches or draws checks the sizes (and the cells it will index) before it allocates anything.
    /// </summary>
    public static bool TryReadValid(string path, out StageInfo stage, out string error)
    {
        if (!TryRead(path, out stage, out error)) return false;
        IReadOnlyList<string> problems = StageValidator.Validate(stage);
        if (problems.Count == 0) return true;
        error = "not a valid stage: " + string.Join("; ", problems.Take(5)) + (problems.Count > 5 ? "; … (" + problems.Count + " problems, see validate)" : "");
        return false;
    }
}
