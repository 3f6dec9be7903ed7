using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text;
using DQ.MZ.DataModel;
using DQ.MZ.StageEvaluate;

namespace DQ.MZ.Tests.StageEvaluate;

/// <summary>
/// Every packaged stage, with and without its answer, plays exactly as it did when the stages were
/// made: the one-line result of each is compared with the digest kept in Fixtures/Outcomes. Any change
/// of a turn, a tie or a distance anywhere shows up here.
/// </summary>
public class PackagedOutcomeTests
{
    public static TheoryData<string> Levels() => new() { "Level-1", "Level0", "Level1", "Level2", "Level3", "Level4", "Level5" };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_packaged_stage_plays_as_recorded(string level)
    {
        var expected = Recorded().Where(e => e.Key.StartsWith(level + "/", StringComparison.Ordinal)).ToDictionary(e => e.Key, e => e.Value);
        Assert.NotEmpty(expected);
        var files = Directory.GetFiles(Path.Combine(Root(), "content", "StageAssets", level), "*.json");
        Assert.Equal(expected.Count / 2, files.Length);

        var wrong = new List<string>();
        foreach (string file in files)
        {
            string name = level + "/" + Path.GetFileNameWithoutExtension(file);
            Assert.True(StageFile.TryParseStage(File.ReadAllText(file), out var stage, out string error), name + ": " + error);
            foreach (bool withAnswer in new[] { false, true })
            {
                string key = name + (withAnswer ? " answer" : " plain");
                var result = StageBoard.Evaluate(stage, withAnswer);
                Assert.NotNull(result);
                string digest = Digest(StageResultJson.ToJson(result));
                if (expected[key] != digest) wrong.Add(key);
            }
        }
        Assert.Empty(wrong);
    }

    private static string Digest(string line) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(line))).Substring(0, 32);

    private static IEnumerable<KeyValuePair<string, string>> Recorded()
    {
        foreach (string line in File.ReadLines(Path.Combine(Root(), "tests", "DQ.MZ.Tests", "Fixtures", "Outcomes", "PackagedOutcomes.txt")))
        {
            var parts = line.Split(' ');
            if (parts.Length == 3) yield return new(parts[0] + " " + parts[1], parts[2]);
        }
    }

    // The tests run from the build output; the source file knows where the tree is.
    private static string Root([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", ".."));
}
