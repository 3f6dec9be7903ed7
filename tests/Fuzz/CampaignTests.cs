/*
 * Runs the fuzz targets through FuzzCampaign inside the ordinary test run, once with generated
 * inputs and once for each stored fixture. Both tests judge by the campaign's counters, because
 * RunOne catches a target's exceptions and records them instead of throwing. With no findings
 * folder, details stay in memory and reach the reader through the assertion messages.
 */
namespace Fuzz;

/// <summary>The short seeded campaign of the test run, and every kept finding replayed as a fixture.</summary>
public sealed class CampaignTests
{
    [Fact]
    public void A_seeded_campaign_over_every_format_finds_no_crash_hang_or_lost_data()
    {
        using var targets = new Targets();
        var campaign = new FuzzCampaign(targets.All, seed: 20261225, findingsFolder: null);

        // Ends at 400 inputs a target or after 25 seconds, whichever comes first, so a slow
        // machine may run fewer.
        campaign.Run(inputsPerTarget: 400, budget: TimeSpan.FromSeconds(25));

        Assert.True(campaign.Healthy, "an input hung");
        foreach (FormatCounts counts in campaign.Counts)
        {
            // Without this, a target that was never fed would pass with zero failures.
            Assert.True(counts.Inputs > 0, counts.Format + " had no input");
            Assert.True(counts.Crashes + counts.Hangs + counts.Lost == 0, counts + "\n" + string.Join("\n", counts.Findings));
        }
        Assert.True(campaign.PeakWorkingSetBytes < FuzzCampaign.MemoryLimitBytes);
    }

    public static TheoryData<string, string> Fixtures()
    {
        var data = new TheoryData<string, string>();
        string root = Path.Combine(AppContext.BaseDirectory, "Fixtures");
        foreach (string folder in Directory.GetDirectories(root))
        {
            // The folder name becomes the format argument, so it must equal a target's name for
            // the lookups in the replay test.
            foreach (string file in Directory.GetFiles(folder)) data.Add(Path.GetFileName(folder), Path.GetFileName(file));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void Every_kept_finding_reads_without_a_crash_or_loss(string format, string file)
    {
        using var targets = new Targets();
        // The seed has no effect here, since only Run creates mutators.
        var campaign = new FuzzCampaign(targets.All, seed: 0, findingsFolder: null);
        byte[] input = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", format, file));

        FormatCounts counts = campaign.Counts.First(c => c.Format == format);
        campaign.RunOne(targets.Named(format), counts, input);

        Assert.True(counts.Crashes + counts.Hangs + counts.Lost == 0, string.Join("\n", counts.Findings));
    }
}
