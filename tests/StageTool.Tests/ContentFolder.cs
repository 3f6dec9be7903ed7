using System.Runtime.CompilerServices;

namespace StageTool.Tests;

/// <summary>The packaged stages of the source tree these tests were built from.</summary>
internal static class ContentFolder
{
    public static string StageAssets => Path.Combine(RepositoryRoot(), "content", "StageAssets");

    public static string Stage(int level, int index) => Path.Combine(StageAssets, "Level" + level, "Stage" + index + ".json");

    // The tests run from the build output, wherever that is; the source file knows where the tree is.
    private static string RepositoryRoot([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", ".."));
}
