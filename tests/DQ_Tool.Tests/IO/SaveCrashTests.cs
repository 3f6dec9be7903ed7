/*
 * Checks that killing a process in the middle of saving cannot damage or lose its save file. The
 * single test splits the kills over parallel workers, and each worker repeats one cycle in its own
 * folder: start the child, wait for its "ready" line, sleep briefly, kill it, inspect the file.
 * The folder is kept between cycles, so a restarted child meets whatever the last kill left there.
 * Problems are returned as text and joined into one assertion at the end.
 */
using System.Diagnostics;
using System.Text.Json;

namespace DQ_Tool.Tests.IO;

/// <summary>
/// A child process saves a 700-entry store in a loop and is killed with SIGKILL at random
/// moments; after every kill the save file must hold one whole store, the old one or a newer one.
/// </summary>
public sealed class SaveCrashTests
{
    private const int KILLS = 200;
    private const int WORKERS = 8;
    private const string DEVICE_ID = "c0ffee00c0ffee00c0ffee00c0ffee00";

    [Fact]
    public async Task EveryKillLeavesOneCompleteStore()
    {
        string child = Path.Combine(AppContext.BaseDirectory, "crash-child", "SaveCrashChild.dll");
        Assert.True(File.Exists(child), "the crash child was not copied next to the tests: " + child);

        using var root = new TempFolder();
        // The first KILLS % WORKERS workers take one kill more, so the shares add up to KILLS.
        // Here 200 / 8 gives 25 each with no remainder.
        int[] killsPerWorker = Enumerable.Range(0, WORKERS).Select(w => KILLS / WORKERS + (w < KILLS % WORKERS ? 1 : 0)).ToArray();
        // Separate folders keep the children from writing the same file. A fixed seed per worker
        // repeats the sleep lengths from run to run, though not the exact point in a save that a
        // kill hits.
        string[][] reports = await Task.WhenAll(killsPerWorker.Select((kills, w) =>
            Task.Run(() => RunWorker(child, Path.Combine(root.Path, "w" + w), kills, seed: 1000 + w))));

        string[] problems = reports.SelectMany(r => r).ToArray();
        Assert.True(problems.Length == 0, string.Join("\n", problems));
    }

    private static string[] RunWorker(string child, string folder, int kills, int seed)
    {
        var problems = new List<string>();
        var random = new Random(seed);
        string savePath = Path.Combine(folder, "save.dat");
        // Carried across the kills of one worker, so a file that falls back to an earlier round is
        // noticed even when it is whole in itself.
        int lastRound = 0;
        for (int kill = 0; kill < kills; kill++)
        {
            using Process process = StartChild(child, folder);
            Task<string?> firstLine = process.StandardOutput.ReadLineAsync();
            // ReadLineAsync gives null when the child exits without printing, so an early crash
            // and a silent hang both end up in the branch below.
            string? first = firstLine.Wait(TimeSpan.FromSeconds(60)) ? firstLine.Result : "(nothing within a minute)";
            if (first != "ready")
            {
                // The child has to be dead before its error output is read, because ReadToEnd
                // returns only once that stream is closed.
                process.Kill();
                process.WaitForExit();
                problems.Add(folder + " kill " + kill + ": the child did not start (" + first + "): " + process.StandardError.ReadToEnd());
                break;
            }
            // Anywhere from at once to a few saves later. On Unix Kill sends SIGKILL.
            Thread.Sleep(random.Next(0, 25));
            process.Kill();
            process.WaitForExit();

            string? problem = CheckStore(savePath, ref lastRound);
            if (problem != null) problems.Add(folder + " kill " + kill + ": " + problem);
            // A file set aside shows that a restarted child could not read what the previous kill
            // left, even if the save file looks whole again by now.
            string[] aside = Directory.GetFiles(folder, "save.dat.unreadable-*");
            if (aside.Length > 0) problems.Add(folder + " kill " + kill + ": the child found an unreadable file: " + aside[0]);
            if (problems.Count > 0) break;
        }
        return problems.ToArray();
    }

    private static Process StartChild(string child, string folder)
    {
        // The SDK names its own host for the processes it starts; a bare "dotnet" is the fallback.
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } path ? path : "dotnet";
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(child);
        start.ArgumentList.Add(folder);
        start.ArgumentList.Add(DEVICE_ID);
        return Process.Start(start) ?? throw new InvalidOperationException("could not start dotnet");
    }

    /// <summary>Null when the file is one whole store whose round did not go back; else what is wrong.</summary>
    private static string? CheckStore(string savePath, ref int lastRound)
    {
        if (!File.Exists(savePath)) return "no save file after the first save";
        string text;
        try
        {
            text = IndependentCipher.Decrypt(File.ReadAllBytes(savePath), DEVICE_ID);
        }
        catch (Exception ex)
        {
            return "the file does not decrypt: " + ex.Message;
        }
        using JsonDocument doc = JsonDocument.Parse(text);
        string[] keys = doc.RootElement.GetProperty("m_Keys").EnumerateArray().Select(e => e.GetString()!).ToArray();
        string[] values = doc.RootElement.GetProperty("m_Values").EnumerateArray().Select(e => e.GetString()!).ToArray();
        // The 700 entries plus "round" and "pad" make 702.
        if (keys.Length != values.Length || keys.Length != 702) return "the store has " + keys.Length + " keys and " + values.Length + " values";
        int round = int.Parse(values[Array.IndexOf(keys, "round")]);
        string expected = round.ToString();
        for (int i = 0; i < keys.Length; i++)
        {
            // One value from another round means that two saves were mixed in one file.
            if (keys[i].StartsWith('L') && values[i] != expected) return keys[i] + " holds round " + values[i] + " in a file of round " + round;
        }
        // The padding changes the file's length from round to round: round 8 has 1 * 300 = 300
        // characters, round 13 has 1800 and round 14 none. Leftovers of a longer save would
        // therefore show.
        if (values[Array.IndexOf(keys, "pad")].Length != round % 7 * 300) return "the padding does not belong to round " + round;
        // An equal round is accepted, since a kill before the next save completes rightly leaves
        // the old store.
        if (round < lastRound) return "round " + round + " is older than the " + lastRound + " seen before";
        lastRound = round;
        return null;
    }
}
