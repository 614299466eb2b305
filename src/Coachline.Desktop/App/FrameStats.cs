namespace Coachline.Desktop.App;

/// <summary>Frame-time figures for --bench.</summary>
public static class FrameStats
{
    /// <summary>
    /// The p-th percentile (0..100) by linear interpolation between the two nearest ranks, so the
    /// median of an even count is the mean of the middle two.
    /// </summary>
    public static double Percentile(IReadOnlyList<double> values, double p)
    {
        if (values.Count == 0) throw new ArgumentException("no values", nameof(values));
        if (double.IsNaN(p) || p < 0 || p > 100) throw new ArgumentOutOfRangeException(nameof(p), "a percentile is 0..100");
        var sorted = values.ToArray();
        Array.Sort(sorted);
        double rank = p / 100.0 * (sorted.Length - 1);
        int lo = (int)Math.Floor(rank), hi = (int)Math.Ceiling(rank);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (rank - lo);
    }

    public static double Median(IReadOnlyList<double> values) => Percentile(values, 50);

    /// <summary>One line: median and 95th percentile in milliseconds.</summary>
    public static string Line(string what, IReadOnlyList<double> ms) =>
        FormattableString.Invariant($"{what,-10} median {Median(ms),7:0.000} ms   p95 {Percentile(ms, 95),7:0.000} ms");
}
