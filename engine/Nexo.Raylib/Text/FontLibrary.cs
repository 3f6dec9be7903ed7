using Nexo.UI;
using SkiaSharp;

namespace Nexo.Raylib.Text;

/// <summary>
/// Finds typefaces: the fonts the game ships (a folder of .ttf/.otf/.ttc files) come first, the
/// system's fonts (fontconfig on Linux) after. A family is looked up once per style, and the
/// font that covers a character the preferred one lacks is looked up once per character.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    /// <summary>The family used when a request names none.</summary>
    public const string DefaultFamily = "Noto Sans";

    private static readonly string[] FontExtensions = [".ttf", ".otf", ".ttc", ".otc"];

    private readonly List<SKTypeface> _bundled = new();
    private readonly SKFontManager? _system;
    private readonly Dictionary<(string Family, FontStyle Style), SKTypeface?> _families = new();
    private readonly Dictionary<(int Codepoint, FontStyle Style, string Family), SKTypeface?> _fallbacks = new();
    private readonly HashSet<int> _reportedMissing = new();
    private bool _disposed;

    /// <param name="bundledFolder">Folder of the fonts the game ships; missing or null is fine.</param>
    /// <param name="useSystemFonts">False keeps to the bundled fonts (tests of the no-font path).</param>
    public FontLibrary(string? bundledFolder, bool useSystemFonts = true)
    {
        if (useSystemFonts) _system = SKFontManager.Default;
        LoadBundled(bundledFolder);
        HasAnyFont = _bundled.Count > 0 || SystemHasFonts();
    }

    /// <summary>False when neither bundled nor system fonts exist; text then falls back to the built-in bitmap font.</summary>
    public bool HasAnyFont { get; }

    public IReadOnlyList<SKTypeface> Bundled => _bundled;

    /// <summary>The typeface of a family in a style, bundled first; null when neither source has the family.</summary>
    public SKTypeface? Resolve(string? family, FontStyle style)
    {
        string name = string.IsNullOrWhiteSpace(family) ? DefaultFamily : family.Trim();
        var key = (name.ToUpperInvariant(), style);
        if (_families.TryGetValue(key, out SKTypeface? known)) return known;

        SKTypeface? found = BestBundled(t => string.Equals(t.FamilyName, name, StringComparison.OrdinalIgnoreCase), style)
                            ?? SystemFamily(name, style);
        _families[key] = found;
        return found;
    }

    /// <summary>The system's typeface of exactly that family, or null.</summary>
    private SKTypeface? SystemFamily(string name, FontStyle style)
    {
        if (_system == null) return null;
        var key = ("\u0001" + name.ToUpperInvariant(), style);
        if (_families.TryGetValue(key, out SKTypeface? known)) return known;
        SKTypeface? sys = _system.MatchFamily(name, ToSkia(style));
        // fontconfig may hand back its favourite substitute; only the asked-for family counts.
        if (sys != null && !string.Equals(sys.FamilyName, name, StringComparison.OrdinalIgnoreCase)) sys = null;
        _families[key] = sys;
        return sys;
    }

    /// <summary>The typeface a request starts with: its family, else the default family, else any font at all.</summary>
    public SKTypeface? Primary(string? family, FontStyle style)
    {
        SKTypeface? t = Resolve(family, style) ?? Resolve(DefaultFamily, style);
        if (t != null) return t;
        var key = ("\u0000ANY", style);
        if (_families.TryGetValue(key, out SKTypeface? any)) return any;
        any = BestBundled(t2 => t2.ContainsGlyph('A'), style) ?? Fallback(null, style, 'A');
        _families[key] = any;
        return any;
    }

    /// <summary>
    /// A typeface that has a glyph for <paramref name="codepoint"/>: a bundled one first, then the
    /// system's match for the character (fontconfig). Null when no font has it.
    /// </summary>
    public SKTypeface? Fallback(string? family, FontStyle style, int codepoint)
    {
        string name = family?.Trim() ?? "";
        var key = (codepoint, style, name);
        if (_fallbacks.TryGetValue(key, out SKTypeface? known)) return known;

        // The same family from the system first: a subset of a CJK family that lacks a character
        // must not borrow it from another region's font, where the same character is drawn differently.
        SKTypeface? found = null;
        if (name.Length > 0 && _system != null)
        {
            SKTypeface? same = SystemFamily(name, style);
            if (same != null && same.ContainsGlyph(codepoint)) found = same;
        }
        found ??= BestBundled(t => t.ContainsGlyph(codepoint), style);
        if (found == null && _system != null)
        {
            SKFontStyle s = ToSkia(style);
            SKTypeface? sys = _system.MatchCharacter(name.Length > 0 ? name : null, s.Weight, s.Width, s.Slant, null, codepoint);
            if (sys != null && sys.ContainsGlyph(codepoint)) found = sys;
        }
        if (found == null && _reportedMissing.Add(codepoint))
        {
            Log.Warning("No font has a glyph for U+" + codepoint.ToString("X4") + "; it shows as a box.");
        }
        _fallbacks[key] = found;
        return found;
    }

    public static SKFontStyle ToSkia(FontStyle style) => new(
        (style & FontStyle.Bold) != 0 ? SKFontStyleWeight.Bold : SKFontStyleWeight.Normal,
        SKFontStyleWidth.Normal,
        (style & FontStyle.Italic) != 0 ? SKFontStyleSlant.Italic : SKFontStyleSlant.Upright);

    private SKTypeface? BestBundled(Func<SKTypeface, bool> accept, FontStyle style)
    {
        SKTypeface? best = null;
        int bestScore = int.MaxValue;
        bool bold = (style & FontStyle.Bold) != 0, italic = (style & FontStyle.Italic) != 0;
        foreach (SKTypeface t in _bundled)
        {
            if (!accept(t)) continue;
            // Weight distance counts most; a wrong slant costs less than a wrong weight.
            int score = Math.Abs(t.FontWeight - (bold ? 700 : 400)) + ((t.FontSlant != SKFontStyleSlant.Upright) == italic ? 0 : 150);
            if (score < bestScore)
            {
                best = t;
                bestScore = score;
            }
        }
        return best;
    }

    private void LoadBundled(string? folder)
    {
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) return;
        IEnumerable<string> files;
        try
        {
            files = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
                .Where(f => FontExtensions.Contains(Path.GetExtension(f), StringComparer.OrdinalIgnoreCase))
                .OrderBy(f => f, StringComparer.Ordinal)
                .ToList();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not list the fonts in " + folder + " (" + ex.Message + ").");
            return;
        }
        foreach (string file in files)
        {
            // A collection holds several faces; FromFile returns null past the last one.
            for (int index = 0; index < 64; index++)
            {
                SKTypeface? t = SKTypeface.FromFile(file, index);
                if (t == null)
                {
                    if (index == 0) Log.Warning("Font file " + file + " could not be read; it is skipped.");
                    break;
                }
                if (t.GlyphCount == 0)
                {
                    t.Dispose();
                    break;
                }
                _bundled.Add(t);
                if (!file.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase) && !file.EndsWith(".otc", StringComparison.OrdinalIgnoreCase)) break;
            }
        }
    }

    private bool SystemHasFonts()
    {
        if (_system == null) return false;
        if (_system.FontFamilyCount == 0) return false;
        SKTypeface? t = _system.MatchCharacter('A');
        return t != null && t.GlyphCount > 0;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (SKTypeface t in _bundled) t.Dispose();
        _bundled.Clear();
    }
}
