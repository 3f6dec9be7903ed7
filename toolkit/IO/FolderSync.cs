using System.Runtime.InteropServices;

namespace DQ_Tool.IO;

/// <summary>
/// Forces a folder's entries to the disk after a rename, as databases do: without it a power cut
/// can lose the new name even though the file's own bytes were flushed.
/// </summary>
public static class FolderSync
{
    private const int LinuxDirectory = 0x10000;
    private const int MacDirectory = 0x100000;

    /// <summary>Syncs the folder that holds <paramref name="filePath"/>; false (never a throw) when the system does not allow it.</summary>
    public static bool SyncFolderOf(string filePath)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(filePath));
        if (string.IsNullOrEmpty(folder)) return false;
        // Windows has no folder handle to flush; its rename is journalled by NTFS.
        int flags;
        if (OperatingSystem.IsLinux()) flags = LinuxDirectory;
        else if (OperatingSystem.IsMacOS()) flags = MacDirectory;
        else return false;
        try
        {
            int fd = open(folder, flags);
            if (fd < 0) return false;
            try
            {
                return fsync(fd) == 0;
            }
            finally
            {
                _ = close(fd);
            }
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
