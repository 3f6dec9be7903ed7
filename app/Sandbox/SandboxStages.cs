using System.Text;
using DQ.MZ.DataModel;

namespace DQ.MZ.App.Sandbox;

/// <summary>
/// The stage files the sandbox steps through: the given file and its neighbours in its folder (or
/// every stage file of a given folder), in natural order, so Stage2 comes before Stage10.
/// </summary>
internal sealed class SandboxStages
{
    private readonly List<string> _files;

    private SandboxStages(List<string> files, int current)
    {
        _files = files;
        Current = current;
    }

    public int Current { get; private set; }

    public int Count => _files.Count;

    public string CurrentFile => _files.Count == 0 ? "" : _files[Current];

    public static SandboxStages Find(string path)
    {
        string full = Path.GetFullPath(path);
        string? folder = Directory.Exists(full) ? full : Path.GetDirectoryName(full);
        var files = new List<string>();
        if (folder != null && Directory.Exists(folder))
        {
            files.AddRange(Directory.GetFiles(folder, "*.json").OrderBy(NaturalKey, StringComparer.Ordinal));
        }
        if (File.Exists(full) && !files.Contains(full)) files.Insert(0, full);
        int current = Math.Max(files.IndexOf(full), 0);
        return new SandboxStages(files, current);
    }

    /// <summary>Moves by <paramref name="step"/> files, round the end of the list.</summary>
    public void Move(int step)
    {
        if (_files.Count == 0) return;
        Current = ((Current + step) % _files.Count + _files.Count) % _files.Count;
    }

    /// <summary>The current stage, or none with a message saying why.</summary>
    public StageInfo? Load(out string message)
    {
        if (_files.Count == 0)
        {
            message = "no stage files found";
            return null;
        }
        string file = CurrentFile;
        // The same guarded read and size checks as the play screen: a stage that fails validation never
        // builds a board (a side of 3,000 would otherwise build nine million cells), and a FIFO is refused.
        StageReadResult result = StageFile.ReadFile(file);
        if (!result.Succeeded)
        {
            message = Path.GetFileName(file) + ": " + result.Error;
            return null;
        }
        message = Path.GetFileName(file);
        return result.Stage;
    }

    // Every run of digits padded to eight, so names sort by number; written out, as a regular expression
    // here would load and compile the regex engine on every sandbox start.
    private static string NaturalKey(string file)
    {
        string name = Path.GetFileName(file);
        var key = new StringBuilder(name.Length + 16);
        for (int i = 0; i < name.Length;)
        {
            if (!char.IsAsciiDigit(name[i]))
            {
                key.Append(name[i++]);
                continue;
            }
            int start = i;
            while (i < name.Length && char.IsAsciiDigit(name[i])) i++;
            if (i - start < 8) key.Append('0', 8 - (i - start));
            key.Append(name, start, i - start);
        }
        return key.ToString();
    }
}
