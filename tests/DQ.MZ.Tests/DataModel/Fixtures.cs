using System.Runtime.CompilerServices;

namespace DQ.MZ.Tests.DataModel;

/// <summary>
/// Finds tests/DQ.MZ.Tests/Fixtures/Stages without copying it to the output: from this source file's
/// folder when the build recorded it, else by walking up from the working and output folders.
/// </summary>
internal static class Fixtures
{
    private const string Relative = "tests/DQ.MZ.Tests/Fixtures/Stages";

    public static string StagesDirectory => _dir ??= Find();

    private static string? _dir;

    public static string Path(string name) => System.IO.Path.Combine(StagesDirectory, name);

    public static string Read(string name) => File.ReadAllText(Path(name));

    private static string Find([CallerFilePath] string sourceFile = "")
    {
        string fromSource = System.IO.Path.GetFullPath(System.IO.Path.Combine(System.IO.Path.GetDirectoryName(sourceFile) ?? ".", "..", "Fixtures", "Stages"));
        if (Directory.Exists(fromSource)) return fromSource;
        foreach (string start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                string candidate = System.IO.Path.Combine(dir.FullName, Relative);
                if (Directory.Exists(candidate)) return candidate;
            }
        }
        throw new DirectoryNotFoundException("the stage fixtures (" + Relative + ") were not found from " + sourceFile);
    }
}
