/*
 * Finds the content folder through assembly metadata written at build time, so the tests do not
 * depend on the working directory.
 */
using System.Reflection;

namespace Content.Tests;

/// <summary>The repository's content folder, as the build recorded it.</summary>
internal static class ContentFolder
{
    /// <summary>
    /// This property hides System.IO.Path inside the class, hence the full names below.
    /// </summary>
    public static string Path { get; } = Find();

    public static string Translations => System.IO.Path.Combine(Path, "Translations");

    public static string Fonts => System.IO.Path.Combine(Path, "Fonts");

    private static string Find()
    {
        // A missing attribute gives null and fails the check below like a deleted folder.
        string? recorded = typeof(ContentFolder).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "ContentFolder")?.Value;
        if (recorded == null || !Directory.Exists(recorded))
            throw new DirectoryNotFoundException("The content folder recorded at build time (" + recorded + ") does not exist.");
        return recorded;
    }
}
