/*
 * Creates a uniquely named directory when constructed; Dispose deletes it recursively and swallows
 * IO and access errors, so a file still in use cannot fail the test.
 */
namespace DQ.MZ.Tools.Tests;

/// <summary>A fresh folder for one test, deleted afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("lumaze-editor").FullName;

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
