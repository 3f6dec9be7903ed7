namespace Fuzz;

/// <summary>What a campaign did with one format.</summary>
public sealed class FormatCounts(string format)
{
    public string Format { get; } = format;

    public long Inputs { get; set; }

    public long Crashes { get; set; }

    public long Hangs { get; set; }

    /// <summary>Inputs after which readable data was gone or a reader broke one of the format's rules.</summary>
    public long Lost { get; set; }

    /// <summary>The first findings, each as "what: file", for the report.</summary>
    public List<string> Findings { get; } = new();

    public override string ToString() =>
        Format.PadRight(16) + " inputs " + Inputs.ToString().PadLeft(8) + "  crashes " + Crashes + "  hangs " + Hangs + "  lost " + Lost;
}
