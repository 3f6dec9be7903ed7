/*
 * Compares UnicodeLineBreaker with two data files: ClassOf for every code point, and Opportunities
 * for every sample text. Both tests read the files from the installed system folder and are
 * skipped when a file is absent. They collect differences and assert at the end, so one run shows
 * several of them.
 */
using System.Globalization;
using System.Text;
using Nexo.UI;

namespace Nexo.Tests.UI;

/// <summary>
/// The line breaker against the Unicode Character Database it was generated from (Debian's unicode-data
/// package: /usr/share/unicode), and on the texts our languages actually show.
/// </summary>
public class UnicodeLineBreakerTests
{
    private const string Ucd = "/usr/share/unicode";

    [SkippableFact]
    public void Every_code_point_has_the_class_of_LineBreak_txt()
    {
        string file = Path.Combine(Ucd, "LineBreak.txt");
        Skip.IfNot(File.Exists(file), file + " is missing (apt-get install unicode-data)");
        // Code points the file does not list keep the enum's zero member, so XX has to be that
        // member.
        var expected = new LineBreakClass[0x110000]; // @missing: XX
        foreach (string line in File.ReadLines(file))
        {
            string data = line.Split('#')[0].Trim();
            if (data.Length == 0) continue;
            string[] parts = data.Split(';');
            string[] range = parts[0].Trim().Split("..");
            // A line names one code point or an inclusive range such as 0030..0039; a single one
            // becomes a range of length one.
            int from = int.Parse(range[0], NumberStyles.HexNumber), to = range.Length > 1 ? int.Parse(range[1], NumberStyles.HexNumber) : from;
            // Enum members must be spelt like the file's class names; an unknown name throws and
            // fails the test.
            var c = Enum.Parse<LineBreakClass>(parts[1].Trim());
            for (int cp = from; cp <= to; cp++) expected[cp] = c;
        }
        var wrong = new List<string>();
        // Stops after ten differences to keep the failure message readable.
        for (int cp = 0; cp < expected.Length && wrong.Count < 10; cp++)
            if (UnicodeLineBreaker.ClassOf(cp) != expected[cp]) wrong.Add(cp.ToString("X4") + ": " + UnicodeLineBreaker.ClassOf(cp) + " instead of " + expected[cp]);
        Assert.Empty(wrong);
    }

    [SkippableFact]
    public void Breaks_as_the_Unicode_line_break_test_says()
    {
        string file = Path.Combine(Ucd, "auxiliary", "LineBreakTest.txt");
        Skip.IfNot(File.Exists(file), file + " is missing (apt-get install unicode-data)");
        int cases = 0;
        var failures = new List<string>();
        foreach (string line in File.ReadLines(file))
        {
            string data = line.Split('#')[0].Trim();
            if (data.Length == 0) continue;
            cases++;
            var text = new StringBuilder();
            var expected = new List<(int Index, bool Break)>();
            foreach (string token in data.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                // A mark belongs to the text length reached so far, counted in UTF-16 units, so a
                // code point above FFFF moves the next mark by two. For example "× 0041 ÷ 0042 ÷"
                // gives (0, no), (1, yes), (2, yes).
                if (token is "÷" or "×") expected.Add((text.Length, token == "÷"));
                else text.Append(char.ConvertFromUtf32(int.Parse(token, NumberStyles.HexNumber)));
            }
            string s = text.ToString();
            bool[] got = UnicodeLineBreaker.Opportunities(s);
            // The mark before the first character is not compared. The last one has the index
            // s.Length, so the result needs an entry for the end of the text too.
            if (expected.Skip(1).Any(e => got[e.Index] != e.Break)) failures.Add(line);
        }
        // Keeps an empty or cut-off file from passing with nothing compared.
        Assert.True(cases > 7000, cases + " cases read");
        Assert.True(failures.Count == 0, failures.Count + " of " + cases + " cases differ, such as:\n" + string.Join('\n', failures.Take(8)));
    }
}
