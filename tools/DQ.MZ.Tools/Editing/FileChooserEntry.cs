namespace DQ.MZ.Editing;

/// <summary>One line of the file chooser: a folder or a .json file, with its full path.</summary>
public sealed record FileChooserEntry(string Name, string Path, bool IsFolder);
