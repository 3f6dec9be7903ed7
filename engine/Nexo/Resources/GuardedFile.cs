using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Nexo;

/// <summary>
/// Reads whole files that come from outside the program (content, translations, saves, stages
/// handed to the tools) without ever blocking or running out of memory: only regular files are
/// opened, the open itself never waits (a FIFO would wait for a writer forever), and no more than
/// a given number of bytes is read. Every refusal comes back as a short reason, never as an exception.
/// </summary>
public static class GuardedFile
{
    private const int MaxLinkHops = 40;

    // Linux and macOS flag values; other systems open the ordinary way.
    private const int O_RDONLY = 0;
    private const int LinuxNonBlock = 0x800;
    private const int LinuxNoCtty = 0x100;
    private const int LinuxCloExec = 0x80000;
    private const int MacNonBlock = 0x4;
    private const int MacNoCtty = 0x20000;
    private const int MacCloExec = 0x1000000;

    private const int AT_FDCWD = -100;
    private const uint STATX_TYPE = 1;
    private const int S_IFMT = 0xF000;
    private const int S_IFREG = 0x8000;

    /// <summary>
    /// The bytes of the regular file at <paramref name="path"/> (symbolic links followed), or false
    /// with a reason: missing, not a regular file, larger than <paramref name="maxBytes"/>, unreadable.
    /// </summary>
    public static bool TryReadAllBytes(string path, long maxBytes, out byte[] bytes, out string reason)
    {
        bytes = [];
        try
        {
            if (Directory.Exists(path))
            {
                reason = "it is a folder, not a file";
                return false;
            }
            if (!File.Exists(path))
            {
                reason = "there is no such file";
                return false;
            }
            string? kind = DescribeIfNotRegular(path);
            if (kind != null)
            {
                reason = "it is " + kind + ", not a regular file";
                return false;
            }
            using FileStream stream = OpenNonBlocking(path);
            // A FIFO or device that slipped past the first check (a race, or a system without statx) cannot seek.
            if (!stream.CanSeek)
            {
                reason = "it is not a regular file";
                return false;
            }
            return ReadCapped(stream, maxBytes, out bytes, out reason);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            reason = "it could not be read (" + ex.Message + ")";
            return false;
        }
    }

    /// <summary>
    /// The same for a file that must lie inside <paramref name="root"/> once every symbolic link
    /// along its path is followed; a link that leads out is refused.
    /// </summary>
    public static bool TryReadAllBytesInside(string root, string path, long maxBytes, out byte[] bytes, out string reason)
    {
        bytes = [];
        string? realRoot = RealPath(Path.GetFullPath(root));
        string? real = RealPath(Path.GetFullPath(path));
        if (realRoot == null || real == null)
        {
            reason = "a symbolic link on its path is broken or loops";
            return false;
        }
        if (!IsInside(real, realRoot))
        {
            reason = "it leads outside " + root;
            return false;
        }
        return TryReadAllBytes(real, maxBytes, out bytes, out reason);
    }

    /// <summary>Whether <paramref name="fullPath"/> lies strictly inside the folder <paramref name="root"/>.</summary>
    public static bool IsInside(string fullPath, string root)
    {
        StringComparison comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
            ? StringComparison.OrdinalIgnoreCase
            : StringComparison.Ordinal;
        string prefix = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        return fullPath.StartsWith(prefix, comparison);
    }

    /// <summary>The full path with every symbolic link along it followed, or null for a broken or looping link.</summary>
    public static string? RealPath(string fullPath)
    {
        string? root = Path.GetPathRoot(fullPath);
        if (string.IsNullOrEmpty(root)) return null;
        string current = root;
        var pending = new Stack<string>();
        PushParts(pending, fullPath.Substring(root.Length));
        int hops = 0;
        try
        {
            while (pending.Count > 0)
            {
                string part = pending.Pop();
                if (part.Length == 0 || part == ".") continue;
                if (part == "..")
                {
                    current = Path.GetDirectoryName(current) ?? current;
                    continue;
                }
                string next = Path.Combine(current, part);
                FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
                string? target = info.LinkTarget;
                if (target == null)
                {
                    current = next;
                    continue;
                }
                if (++hops > MaxLinkHops) return null;
                // Follow the link one hop and walk its target's parts too, which may hold links themselves.
                string? targetRoot = Path.GetPathRoot(target);
                if (Path.IsPathRooted(target) && !string.IsNullOrEmpty(targetRoot))
                {
                    current = targetRoot;
                    PushParts(pending, target.Substring(targetRoot.Length));
                }
                else
                {
                    PushParts(pending, target);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
        return current;
    }

    private static void PushParts(Stack<string> pending, string relative)
    {
        string[] parts = relative.Split('/', '\\');
        for (int i = parts.Length - 1; i >= 0; i--) pending.Push(parts[i]);
    }

    private static bool ReadCapped(FileStream stream, long maxBytes, out byte[] bytes, out string reason)
    {
        bytes = [];
        long length = stream.Length;
        if (length > maxBytes)
        {
            reason = "it holds " + length + " bytes, more than the " + maxBytes + " allowed";
            return false;
        }
        // The length may change under us; read at most one byte past the limit to notice.
        var buffer = new MemoryStream((int)Math.Min(Math.Max(length, 0), maxBytes));
        byte[] chunk = new byte[64 * 1024];
        while (true)
        {
            int want = (int)Math.Min(chunk.Length, maxBytes + 1 - buffer.Length);
            if (want <= 0) break;
            int read = stream.Read(chunk, 0, want);
            if (read <= 0) break;
            buffer.Write(chunk, 0, read);
        }
        if (buffer.Length > maxBytes)
        {
            reason = "it holds more than the " + maxBytes + " bytes allowed";
            return false;
        }
        bytes = buffer.ToArray();
        reason = "";
        return true;
    }

    /// <summary>"a FIFO", "a device", … when the path names something other than a regular file; null otherwise or when unknown.</summary>
    private static string? DescribeIfNotRegular(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        byte[] buffer = new byte[256];
        int rc;
        try
        {
            rc = statx(AT_FDCWD, path, 0, STATX_TYPE, buffer);
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
        if (rc != 0) return null;
        // struct statx keeps stx_mode at byte 28 on every architecture.
        int mode = BitConverter.ToUInt16(buffer, 28);
        return (mode & S_IFMT) switch
        {
            S_IFREG => null,
            0x1000 => "a FIFO",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0xC000 => "a socket",
            0x4000 => "a folder",
            _ => "a special file",
        };
    }

    private static FileStream OpenNonBlocking(string path)
    {
        int flags;
        if (OperatingSystem.IsLinux()) flags = O_RDONLY | LinuxNonBlock | LinuxNoCtty | LinuxCloExec;
        else if (OperatingSystem.IsMacOS()) flags = O_RDONLY | MacNonBlock | MacNoCtty | MacCloExec;
        else return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);

        int fd = open(path, flags);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw new IOException("open failed with error " + errno);
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            return new FileStream(handle, FileAccess.Read, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
}
