/*
 * Answers which bundled font file belongs to a family and style, and hands out the opened
 * typeface. The manifest is parsed on first use and typefaces are cached by file name, so both are
 * shared between tests.
 */
using System.Text.Json;
using Nexo.UI;
using SkiaSharp;

namespace Content.Tests;

/// <summary>The fonts of content/Fonts as fonts.json lists them, opened once for all tests.</summary>
internal static class BundledFonts
{
    public const string Rerun = "rerun `python3 tools/fonts/subset_fonts.py` and commit content/Fonts";

    /// <summary>
    /// Lazy also keeps an exception from ReadManifest, so a missing manifest fails each later use
    /// in the same way.
    /// </summary>
    private static readonly Lazy<List<(string File, string Family, string Style)>> Manifest = new(ReadManifest);
    private static readonly Dictionary<string, SKTypeface> Opened = new();

    public static IReadOnlyList<(string File, string Family, string Style)> Entries => Manifest.Value;

    /// <summary>The file drawn for a family and style: the Bold file for bold text, the Regular one otherwise.</summary>
    public static string? FileFor(string family, FontStyle style)
    {
        // Only the Bold flag counts: bold italic still asks for "Bold", plain italic for
        // "Regular".
        string wanted = style.HasFlag(FontStyle.Bold) ? "Bold" : "Regular";
        // Without a match the default tuple is returned, whose File is null.
        return Manifest.Value.FirstOrDefault(e => e.Family == family && e.Style == wanted).File;
    }

    public static SKTypeface Open(string file)
    {
        // Tests may run in parallel, and Dictionary does not allow unsynchronised writes. Callers
        // share the returned typeface and must not dispose it.
        lock (Opened)
        {
            if (!Opened.TryGetValue(file, out SKTypeface? typeface))
            {
                string path = Path.Combine(ContentFolder.Fonts, file);
                typeface = SKTypeface.FromFile(path)
                    ?? throw new InvalidOperationException(path + " is not a font Skia can open; " + Rerun + ".");
                Opened[file] = typeface;
            }
            return typeface;
        }
    }

    private static List<(string, string, string)> ReadManifest()
    {
        string path = Path.Combine(ContentFolder.Fonts, "fonts.json");
        if (!File.Exists(path)) throw new FileNotFoundException("content/Fonts/fonts.json is missing; " + Rerun + ".", path);
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
        // ToList reads the strings now, while the JsonDocument is still open.
        return doc.RootElement.GetProperty("fonts").EnumerateArray()
            .Select(e => (e.GetProperty("file").GetString()!, e.GetProperty("family").GetString()!, e.GetProperty("style").GetString()!))
            .ToList();
    }
}
