using DQ.MZ.DataModel;

namespace DQ.MZ.StageTool;

/// <summary>Reads one stage file from disk; any failure comes back as a message, never as an exception.</summary>
internal static class StageFileReader
{
    public static bool TryRead(string path, out StageInfo stage, out string error)
    {
        stage = default;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            error = "cannot read the file: " + ex.Message;
            return false;
        }
        return StageFile.TryParseStage(bytes, out stage, out error);
    }
}
