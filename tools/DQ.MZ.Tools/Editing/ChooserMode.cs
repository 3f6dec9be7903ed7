namespace DQ.MZ.Editing;

/// <summary>What the file chooser was opened for.</summary>
public enum ChooserMode
{
    Open = 0,
    Save = 1,
}
