/*
 * Computes a median and a rank correlation without changing the input lists. Spearman ranks both
 * series with Ranks and then takes the ordinary correlation of those ranks.
 */
namespace DQ.MZ.StageTool.Content;

/// <summary>The few statistics the content report needs.</summary>
public static class Statistics
{
    public static double Median(IReadOnlyList<double> values)
    {
        // An empty list gives 0, the same as a true median of 0.
        if (values.Count == 0) return 0;
        var sorted = values.OrderBy(v => v).ToArray();
        int mid = sorted.Length / 2;
        // An even count averages the middle two: 1, 2, 3, 10 gives 2.5.
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    /// <summary>Spearman's rank correlation of two equally long series (ties get their mean rank); 0 when undefined.</summary>
    public static double Spearman(IReadOnlyList<double> a, IReadOnlyList<double> b)
    {
        if (a.Count != b.Count || a.Count < 2) return 0;
        var ra = Ranks(a);
        var rb = Ranks(b);
        double ma = ra.Average(), mb = rb.Average();
        double cov = 0, va = 0, vb = 0;
        for (int i = 0; i < ra.Length; i++)
        {
            cov += (ra[i] - ma) * (rb[i] - mb);
            va += (ra[i] - ma) * (ra[i] - ma);
            vb += (rb[i] - mb) * (rb[i] - mb);
        }
        // If one series is constant, its ranks are equal and the variance is 0; this avoids
        // dividing by it.
        return va == 0 || vb == 0 ? 0 : cov / Math.Sqrt(va * vb);
    }

    private static double[] Ranks(IReadOnlyList<double> values)
    {
        var order = Enumerable.Range(0, values.Count).OrderBy(i => values[i]).ToArray();
        var ranks = new double[values.Count];
        for (int i = 0; i < order.Length;)
        {
            int j = i;
            while (j + 1 < order.Length && values[order[j + 1]] == values[order[i]]) j++;
            // Zero-based mean position of the tied run i to j: 5, 7, 7, 9 get ranks 0, 1.5, 1.5,
            // 3.
            double rank = (i + j) / 2.0;
            for (int k = i; k <= j; k++) ranks[order[k]] = rank;
            i = j + 1;
        }
        return ranks;
    }
}
