using Nexo;
using SharpFuzz;

namespace Fuzz;

/// <summary>
/// Coverage-guided targets for AFL++ through SharpFuzz: "stage" (the stage reader and validator)
/// and "save-text" (the store's strict reading and the boot). The game's assemblies in the output
/// folder are instrumented with the sharpfuzz tool first; fuzz-afl.sh does the whole run.
/// </summary>
public static class AflTarget
{
    public static int Run(string format)
    {
        // Instrumented code must not run before the fork server is up, so everything is built on the first input.
        Targets? targets = null;
        IFuzzTarget? target = null;
        Fuzzer.OutOfProcess.Run(stream =>
        {
            if (target == null)
            {
                Log.ConsoleEnabled = false;
                targets = new Targets();
                target = targets.Named(format);
            }
            using var buffer = new MemoryStream();
            stream.CopyTo(buffer);
            // A broken rule of the format is a finding too: let it crash the run so AFL keeps the input.
            target.Run(buffer.ToArray());
        });
        targets?.Dispose();
        return 0;
    }
}
