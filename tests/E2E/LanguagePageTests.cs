using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace E2E;

/// <summary>
/// The language page in the game's screenshot mode: every language's short and long text is
/// drawn, in a font that has its glyphs, inside the box the game says the label has.
/// </summary>
public class LanguagePageTests
{
    private const int LanguageCount = 12;

    // Text is light on a dark panel: ink is what stands this far above the box's darkest tone.
    private const float InkContrast = 90f;

    private static readonly Regex LabelLine = new(
        @"language label (\w+) (short|long) (-?\d+) (-?\d+) (\d+) (\d+)", RegexOptions.CultureInvariant);

    private readonly ITestOutputHelper _out;

    public LanguagePageTests(ITestOutputHelper output) => _out = output;

    [SkippableFact]
    public void Every_language_draws_its_short_and_long_text_inside_its_label()
    {
        Skip.If(Tools.Find("Xvfb") == null, "Xvfb is not installed (apt-get install xvfb); the display tests need a virtual screen.");
        Skip.If(Tools.Find("dotnet") == null && !File.Exists("/usr/bin/dotnet"), "dotnet is not on the PATH to start the game with.");

        (Shot shot, string log, int code) = GameSession.Screenshot(30, "--languages");

        Assert.True(code == 0, "the game ended with code " + code + ":\n" + log);
        // A missing glyph would be drawn as a box, which still counts as ink; the text system says so in the log.
        Assert.DoesNotContain("No font has a glyph", log);
        Assert.DoesNotContain("does not fit its box", log);
        Assert.DoesNotContain("Language page:", log);
        Assert.DoesNotContain("[Error]", log);

        var boxes = LabelLine.Matches(log)
            .Select(m => (Language: m.Groups[1].Value, Kind: m.Groups[2].Value,
                X: Int(m.Groups[3]), Y: Int(m.Groups[4]), W: Int(m.Groups[5]), H: Int(m.Groups[6])))
            .ToList();
        Assert.Equal(LanguageCount, boxes.Select(b => b.Language).Distinct().Count());
        Assert.Equal(LanguageCount, boxes.Count(b => b.Kind == "short"));
        Assert.Equal(LanguageCount, boxes.Count(b => b.Kind == "long"));

        foreach (var b in boxes)
        {
            string name = b.Language + " " + b.Kind;
            Assert.True(b.X >= 0 && b.Y >= 0 && b.X + b.W <= shot.Width && b.Y + b.H <= shot.Height && b.W > 20 && b.H > 20,
                name + ": its box " + b.X + "," + b.Y + " " + b.W + "×" + b.H + " is not inside the " + shot.Width + "×" + shot.Height + " picture");
            (int ink, int area) = CountInk(shot, b.X, b.Y, b.W, b.H);
            _out.WriteLine(name + ": " + ink + " ink pixels of " + area);
            // "OK" is two letters; the long help text fills several lines.
            int least = b.Kind == "short" ? 120 : 1500;
            Assert.True(ink >= least, name + ": only " + ink + " text pixels in its box (at least " + least + " expected)");
            Assert.True(ink < area / 2, name + ": " + ink + " of " + area + " pixels are bright: the box is lit, not written on");
        }
    }

    /// <summary>Pixels of the box clearly brighter than its darkest tenth, and the box's size in pixels.</summary>
    private static (int Ink, int Area) CountInk(Shot shot, int x0, int y0, int w, int h)
    {
        var lum = new List<float>(w * h);
        for (int y = y0; y < y0 + h; y++)
        {
            for (int x = x0; x < x0 + w; x++) lum.Add(Shot.Luminance(shot.Pixel(x, y)));
        }
        lum.Sort();
        float background = lum[lum.Count / 10];
        return (lum.Count(l => l > background + InkContrast), lum.Count);
    }

    private static int Int(Group g) => int.Parse(g.Value, NumberStyles.Integer, CultureInfo.InvariantCulture);
}
