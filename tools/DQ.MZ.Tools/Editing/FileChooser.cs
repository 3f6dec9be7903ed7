namespace DQ.MZ.Editing;

/// <summary>
/// The in-window file chooser: the folders and .json files of one folder, a name field, and going
/// up to the parent or down into a folder. Paths are built with <see cref="Path"/> only.
/// </summary>
public sealed class FileChooser
{
    private readonly List<FileChooserEntry> _entries = new();

    public FileChooser(string folder)
    {
        Folder = Path.GetFullPath(folder);
        Refresh();
    }

    public string Folder { get; private set; }

    /// <summary>Sub-folders first, then .json files, each sorted by name.</summary>
    public IReadOnlyList<FileChooserEntry> Entries => _entries;

    /// <summary>What the name field holds.</summary>
    public string Name { get; set; } = "";

    /// <summary>Reads the folder again; a folder that does not exist (yet) or cannot be listed shows empty.</summary>
    public void Refresh()
    {
        _entries.Clear();
        try
        {
            if (!Directory.Exists(Folder)) return;
            foreach (string dir in Directory.GetDirectories(Folder).OrderBy(d => d, StringComparer.Ordinal))
                _entries.Add(new FileChooserEntry(Path.GetFileName(dir), dir, true));
            foreach (string file in Directory.GetFiles(Folder, "*.json").OrderBy(f => f, StringComparer.Ordinal))
                _entries.Add(new FileChooserEntry(Path.GetFileName(file), file, false));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _entries.Clear();
        }
    }

    /// <summary>Shows <paramref name="folder"/> (read again, as it may have changed).</summary>
    public void GoTo(string folder)
    {
        Folder = Path.GetFullPath(folder);
        Refresh();
    }

    /// <summary>Goes to the parent folder; false at the root.</summary>
    public bool Up()
    {
        string? parent = Path.GetDirectoryName(Folder);
        if (string.IsNullOrEmpty(parent)) return false;
        Folder = parent;
        Refresh();
        return true;
    }

    /// <summary>Goes into a folder entry, or puts a file entry's name into the name field.</summary>
    public void Choose(FileChooserEntry entry)
    {
        if (entry.IsFolder)
        {
            Folder = entry.Path;
            Refresh();
        }
        else
        {
            Name = entry.Name;
        }
    }
}
