namespace DQ.MZ.App.Sandbox;

/// <summary>
/// The sandbox's part of the command line: <c>--sandbox STAGE</c> (a stage file, or a folder of
/// them).
/// </summary>
internal sealed record SandboxOptions(string StagePath)
{
    /// <summary>
    /// Takes the sandbox's arguments out of <paramref name="args"/>; <paramref name="rest"/> keeps the
    /// others in order. Null when there is no <c>--sandbox</c>, or on a mistake (then <paramref name="error"/> says what).
    /// </summary>
    public static SandboxOptions? Extract(string[] args, out string[] rest, out string? error)
    {
        error = null;
        var others = new List<string>();
        string? path = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--sandbox":
                    if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        error = "--sandbox needs a stage file (or a folder of stage files).";
                        rest = args;
                        return null;
                    }
                    path = args[++i];
                    break;
                default:
                    others.Add(args[i]);
                    break;
            }
        }
        rest = others.ToArray();
        return path == null ? null : new SandboxOptions(path);
    }
}
