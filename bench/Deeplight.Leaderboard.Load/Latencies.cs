/*
 * Collects timings from many threads and sorts a copy whenever a percentile is asked for. Only
 * adding takes the lock, so read the figures once the adding threads have finished, as the burst
 * does by awaiting its tasks.
 */
using System.Globalization;

namespace Deeplight.Leaderboard.Load;

/// <summary>Times in milliseconds, summed up as percentiles.</summary>
internal sealed class Latencies
{
    private readonly List<double> values = [];

    public void Add(double milliseconds)
    {
        lock (values) values.Add(milliseconds);
    }

    public int Count => values.Count;

    public string Summary()
    {
        if (values.Count == 0) return "none";
        var sorted = values.Order().ToArray();
        // Nearest rank: with 5 values, p50 gives ceil(2.5) - 1 = index 2, and p99 gives index 4,
        // the maximum.
        double At(double q) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
        return string.Create(CultureInfo.InvariantCulture, $"n={sorted.Length} p50={At(0.50):0.0} ms p99={At(0.99):0.0} ms max={sorted[^1]:0.0} ms");
    }

    public double Max => values.Count == 0 ? 0 : values.Max();

    public double P99
    {
        get
        {
            var sorted = values.Order().ToArray();
            return sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(0.99 * sorted.Length) - 1)];
        }
    }
}
