using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Nexo;

namespace DQ.MZ.App;

/// <summary>
/// The start's timeline for <c>--trace-start</c>: each milestone is logged with the milliseconds
/// since the process began, the methods the JIT has compiled so far, and every assembly as it
/// loads, so a slow start can be taken apart without a profiler.
/// </summary>
internal sealed class StartTrace
{
    public const string Flag = "--trace-start";

    private readonly DateTime _processStart;

    private StartTrace()
    {
        using Process self = Process.GetCurrentProcess();
        _processStart = self.StartTime.ToUniversalTime();
    }

    /// <summary>A trace when the command line asks for one (the flag is taken out of it), else null.</summary>
    public static StartTrace? FromArguments(string[] args, out string[] rest)
    {
        rest = args.Where(a => a != Flag).ToArray();
        if (rest.Length == args.Length) return null;
        var trace = new StartTrace();
        AppDomain.CurrentDomain.AssemblyLoad += (_, e) => trace.Write("assembly " + e.LoadedAssembly.GetName().Name + " loaded");
        trace.Mark("main entered");
        return trace;
    }

    /// <summary>Milliseconds since the process began.</summary>
    public double Elapsed => (DateTime.UtcNow - _processStart).TotalMilliseconds;

    /// <summary>Logs a milestone with the JIT's work so far.</summary>
    public void Mark(string milestone)
    {
        Write(milestone + "; " + JitInfo.GetCompiledMethodCount().ToString(CultureInfo.InvariantCulture) + " methods compiled in " +
              JitInfo.GetCompilationTime().TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture) + " ms, " +
              AppDomain.CurrentDomain.GetAssemblies().Length.ToString(CultureInfo.InvariantCulture) + " assemblies");
    }

    private void Write(string text) => Log.Info("start: " + Elapsed.ToString("0", CultureInfo.InvariantCulture) + " ms " + text);
}
