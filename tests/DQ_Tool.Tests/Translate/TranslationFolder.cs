/*
 * Gives a test its own uniquely named temporary directory, fills it through chained With and
 * WithBytes calls, and deletes it with its contents on Dispose.
 */
using System.Text;

namespace DQ_Tool.Tests.Translate;

/// <summary>A temporary folder of translation files written by the test, removed afterwards.</summary>
internal sealed class TranslationFolder : IDisposable
{
    public TranslationFolder()
    {
        Path = Directory.CreateTempSubdirectory("lumaze-translations-").FullName;
    }

    public string Path { get; }

    public TranslationFolder With(string fileName, string content)
    {
        // UTF8Encoding(false) leaves out the byte order mark, so the file holds only the encoded
        // content.
        File.WriteAllText(System.IO.Path.Combine(Path, fileName), content, new UTF8Encoding(false));
        return this;
    }

    public TranslationFolder WithBytes(string fileName, byte[] content)
    {
        File.WriteAllBytes(System.IO.Path.Combine(Path, fileName), content);
        return this;
    }

    public void Dispose()
    {
        // An IOException while deleting is swallowed, so a failed cleanup does not fail the test.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
