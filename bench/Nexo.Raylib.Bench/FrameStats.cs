using System.Globalization;

namespace Nexo.Raylib.Bench;

/// <summary>Frame times of one phase, in milliseconds.</summary>
internal sealed class FrameStats
{
    // Room for a long run up front, so recording a frame allocates nothing in the frames it measures.
    private readonly List<double> _ms = new(1 << 14);

    public FrameStats(string name) => Name = name;

    public string Name { get; }

    public int Count => _ms.Count;

    public void Add(double seconds) => _ms.Add(seconds * 1000.0);

    public double Median => Percentile(50);

    public double P95 => Percentile(95);

    public double Mean => _ms.Count == 0 ? 0 : _ms.Average();

    /// <summary>Nearest-rank percentile.</summary>
    public double Percentile(double p)
    {
        if (_ms.Count == 0) return 0;
        var sorted = _ms.OrderBy(x => x).ToList();
        int rank = (int)Math.Ceiling(p / 100.0 * sorted.Count);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Count - 1)];
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Name,-34} frames {Count,5}   median {Median,7:0.00} ms   p95 {P95,7:0.00} ms   mean {Mean,7:0.00} ms");
}
