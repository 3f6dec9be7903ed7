using System.Text;

namespace DQ.MZ.Editing;

/// <summary>Writes a whole file or nothing: a temporary file beside the target, flushed, then renamed over it.</summary>
public static class AtomicFile
{
    private static readonly UTF8Encoding Utf8NoBom = new(false);

    /// <summary>Writes <paramref name="text"/> to <paramref name="path"/>; false with the reason when it could not be written (the old file is then untouched).</summary>
    public static bool TryWrite(string path, string text, out string error)
    {
        error = "";
        string temp = path + ".tmp";
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            byte[] bytes = Utf8NoBom.GetBytes(text);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes, 0, bytes.Length);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            try
            {
                if (File.Exists(temp)) File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // The temporary file stays; the target is what matters and it was not touched.
            }
            // The reason is about the file the designer asked for, not the temporary one beside it.
            error = ex.Message.Replace(temp, path, StringComparison.Ordinal);
            return false;
        }
    }
}
