/*
 * Routes raylib's native trace output into the game's Log: once Install has registered OnMessage,
 * raylib calls it with a level and an unformatted message, and it forwards one finished line at
 * the matching severity.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Nexo.Raylib;

/// <summary>Sends raylib's own warnings and errors to the game's log instead of standard output.</summary>
internal static unsafe class RaylibLog
{
    private static bool _installed;

    public static void Install()
    {
        if (_installed) return;
        _installed = true;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // The address of a static unmanaged-callable method is passed, so there is no delegate
        // that must be kept alive.
        RL.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            // The text is a printf-style format and args its native argument list, so both are
            // needed to build the message.
            string message = "raylib: " + Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            switch ((TraceLogLevel)level)
            {
                case TraceLogLevel.Error:
                case TraceLogLevel.Fatal:
                    Log.Error(message);
                    break;
                case TraceLogLevel.Warning:
                    Log.Warning(message);
                    break;
                default:
                    Log.Info(message);
                    break;
            }
        }
        catch (Exception)
        {
            // An exception must never cross back into native code.
        }
    }
}
