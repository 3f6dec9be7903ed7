/*
 * Ranks log lines in ascending severity, because Log.Write compares levels with >=.
 */
namespace Nexo;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
