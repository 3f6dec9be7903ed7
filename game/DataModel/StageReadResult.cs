namespace DQ.MZ.DataModel;

/// <summary>
/// What reading one stage file gave: the stage, ready for the board, or a message saying why there
/// is none; and the warnings about what the file got away with (each with its JSON path).
/// </summary>
public sealed class StageReadResult
{
    internal StageReadResult(StageInfo? stage, string error, IReadOnlyList<string> warnings)
    {
        Stage = stage;
        Error = error;
        Warnings = warnings;
    }

    /// <summary>The stage; none when the file is missing, not a stage, or fails validation.</summary>
    public StageInfo? Stage { get; }

    /// <summary>Why there is no stage; empty when there is one.</summary>
    public string Error { get; }

    public IReadOnlyList<string> Warnings { get; }

    public bool Succeeded => Stage.HasValue;
}
