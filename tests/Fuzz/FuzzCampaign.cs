using System.Diagnostics;

namespace Fuzz;

/// <summary>
/// Feeds seeded mutations of each target's seeds through it, one input at a time under a watchdog:
/// an exception is a crash, an input that runs past the per-input limit a hang, a <see cref="FuzzFailure"/>
/// lost data. Every finding is written to the findings folder so it can become a fixture.
/// </summary>
public sealed class FuzzCampaign
{
    public static readonly TimeSpan PerInputLimit = TimeSpan.FromSeconds(10);

    /// <summary>Above this the process is using memory no input of ours should need.</summary>
    public const long MemoryLimitBytes = 2L * 1024 * 1024 * 1024;

    private readonly IReadOnlyList<IFuzzTarget> _targets;
    private readonly int _seed;
    private readonly string? _findings;

    public FuzzCampaign(IReadOnlyList<IFuzzTarget> targets, int seed, string? findingsFolder)
    {
        _targets = targets;
        _seed = seed;
        _findings = findingsFolder;
        Counts = targets.Select(t => new FormatCounts(t.Name)).ToList();
    }

    public List<FormatCounts> Counts { get; }

    public long PeakWorkingSetBytes { get; private set; }

    /// <summary>False once a hang has left a runaway input behind; the campaign stops there.</summary>
    public bool Healthy { get; private set; } = true;

    /// <summary>Runs until every target has had <paramref name="inputsPerTarget"/> inputs or <paramref name="budget"/> has passed.</summary>
    public void Run(long inputsPerTarget, TimeSpan budget, Action<string>? progress = null)
    {
        var clock = Stopwatch.StartNew();
        var mutators = _targets.Select((t, i) => new Mutator(_seed * 31 + i)).ToArray();
        var lastReport = TimeSpan.Zero;
        while (Healthy && clock.Elapsed < budget)
        {
            bool any = false;
            for (int i = 0; i < _targets.Count && Healthy; i++)
            {
                if (Counts[i].Inputs >= inputsPerTarget) continue;
                any = true;
                IFuzzTarget target = _targets[i];
                Mutator mutator = mutators[i];
                byte[] seed = target.Seeds[mutator.Next(target.Seeds.Count)];
                // Every fiftieth input is a seed as it is: the good path must keep working too.
                byte[] input = Counts[i].Inputs % 50 == 0 ? seed : mutator.Mutate(seed);
                RunOne(target, Counts[i], input);
            }
            if (!any) break;
            if (progress != null && clock.Elapsed - lastReport > TimeSpan.FromSeconds(30))
            {
                lastReport = clock.Elapsed;
                progress(clock.Elapsed.ToString(@"hh\:mm\:ss") + "  " + string.Join("  |  ", Counts.Select(c => c.Format + " " + c.Inputs)));
            }
        }
    }

    /// <summary>Runs one input (a fixture or a finding) through its target and counts it.</summary>
    public void RunOne(IFuzzTarget target, FormatCounts counts, byte[] input)
    {
        counts.Inputs++;
        Exception? error = null;
        var work = Task.Run(() =>
        {
            try
            {
                target.Run(input);
            }
            catch (Exception ex)
            {
                error = ex;
            }
        });
        if (!work.Wait(PerInputLimit))
        {
            counts.Hangs++;
            Record(counts, "hang", input, null);
            Healthy = false;
            return;
        }
        if (error is FuzzFailure)
        {
            counts.Lost++;
            Record(counts, "lost", input, error);
        }
        else if (error != null)
        {
            counts.Crashes++;
            Record(counts, "crash", input, error);
        }
        long peak = Process.GetCurrentProcess().PeakWorkingSet64;
        if (peak > PeakWorkingSetBytes) PeakWorkingSetBytes = peak;
        if (GC.GetTotalMemory(false) > MemoryLimitBytes)
        {
            counts.Crashes++;
            Record(counts, "memory", input, null);
        }
    }

    private void Record(FormatCounts counts, string what, byte[] input, Exception? error)
    {
        string line = what + ": " + (error == null ? "" : error.GetType().Name + ": " + error.Message);
        if (line.Length > 300) line = line[..300] + "…";
        string? file = null;
        if (_findings != null)
        {
            string folder = Path.Combine(_findings, counts.Format);
            Directory.CreateDirectory(folder);
            file = Path.Combine(folder, what + "-" + Convert.ToHexString(System.Security.Cryptography.SHA1.HashData(input))[..12] + ".bin");
            File.WriteAllBytes(file, input);
            if (error != null) File.WriteAllText(file + ".txt", error.ToString());
        }
        if (counts.Findings.Count < 20) counts.Findings.Add(line + (file == null ? "" : " (" + file + ")"));
    }
}
