using Nexo.Raylib.Text;

namespace Nexo.Raylib.Tests.Text;

/// <summary>One font library for the whole run: the bundled fonts first, the system's after.</summary>
internal static class Fonts
{
    private static readonly Lazy<FontLibrary> Shared = new(() => new FontLibrary(Path.Combine(AppContext.BaseDirectory, "content", "Fonts")));
    private static readonly Lazy<TextLayoutEngine> SharedEngine = new(() => new TextLayoutEngine(Library));

    public static FontLibrary Library => Shared.Value;

    public static TextLayoutEngine Engine => SharedEngine.Value;
}
