using System.Globalization;

namespace Nexo;

/// <summary>
/// The one logger of the game and its tools: console (stderr) and, once a file is set,
/// a log file in the data folder. Safe to call from any thread.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly AsyncLocal<LogCapture?> CurrentCapture = new();
    private static StreamWriter? _file;

    /// <summary>Whether lines also go to standard error. Tools that print JSON keep stdout clean either way.</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>Lowest level that reaches the console; the file and captures get everything.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>Raised for every line, after it was written.</summary>
    public static event Action<LogEntry>? Written;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Error(string message, Exception exception) =>
        Write(LogLevel.Error, message + " (" + exception.GetType().Name + ": " + exception.Message + ")");

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        CurrentCapture.Value?.Add(entry);
        lock (Gate)
        {
            string line = FormatLine(entry);
            if (ConsoleEnabled && level >= ConsoleLevel)
            {
                try { Console.Error.WriteLine(line); }
                catch (IOException) { /* a closed console must not stop the game */ }
            }
            if (_file != null)
            {
                try { _file.WriteLine(line); _file.Flush(); }
                catch (IOException) { _file = null; }
            }
        }
        Written?.Invoke(entry);
    }

    /// <summary>Starts (or replaces) the log file. A folder that cannot be written leaves logging on the console only.</summary>
    public static bool SetFile(string? path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
            if (string.IsNullOrEmpty(path)) return true;
            try
            {
                string? dir = Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read));
                return true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                if (ConsoleEnabled) Console.Error.WriteLine("[Warning] log file not available: " + path + " (" + ex.Message + ")");
                return false;
            }
        }
    }

    /// <summary>Collects what is logged on this async flow until the capture is disposed.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture(CurrentCapture.Value);
        CurrentCapture.Value = capture;
        return capture;
    }

    internal static void EndCapture(LogCapture capture, LogCapture? outer)
    {
        if (ReferenceEquals(CurrentCapture.Value, capture)) CurrentCapture.Value = outer;
    }

    private static string FormatLine(LogEntry entry) =>
        DateTime.UtcNow.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture) + " [" + entry.Level + "] " + entry.Message;
}
