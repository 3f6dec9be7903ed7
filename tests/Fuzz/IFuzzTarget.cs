namespace Fuzz;

/// <summary>
/// One file format and the code that reads it. A new format (plate files in the plate editor, share
/// codes) is one more class: its seeds, and a Run that feeds one input through every reader of the
/// format and throws <see cref="FuzzFailure"/> when an invariant of that format breaks.
/// </summary>
public interface IFuzzTarget
{
    /// <summary>The format's name in reports and the fixture folder's name.</summary>
    string Name { get; }

    /// <summary>Good files to start mutating from.</summary>
    IReadOnlyList<byte[]> Seeds { get; }

    /// <summary>Reads one input every way the game and the tools do; any exception is a crash.</summary>
    void Run(byte[] input);
}
