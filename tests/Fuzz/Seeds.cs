namespace Fuzz;

/// <summary>The seed files copied next to the harness.</summary>
internal static class Seeds
{
    public static byte[] Read(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Seeds", name));

    public static string FixtureFolder(string format) => Path.Combine(AppContext.BaseDirectory, "Fixtures", format);
}
