/*
 * Condenses timing samples in milliseconds into one printable line: Of sorts a copy and reads the
 * percentiles and both ends from it, and ToString formats them the same under any locale.
 */
using System.Globalization;

namespace Impetra.WindowBench;

/// <summary>Median, 95th percentile and spread of a set of samples.</summary>
public readonly record struct Stats(int Count, double Median, double P95, double Min, double Max)
{
    public static Stats Of(IEnumerable<double> samples)
    {
        var sorted = samples.OrderBy(x => x).ToArray();
        if (sorted.Length == 0) return default;
        return new Stats(sorted.Length, Percentile(sorted, 0.5), Percentile(sorted, 0.95), sorted[0], sorted[^1]);
    }

    /// <summary>Linear interpolation between the two nearest ranks.</summary>
    private static double Percentile(double[] sorted, double p)
    {
        // The rank is a fractional index: five samples at p 0.95 give 3.8, so the result lies 80%
        // of the way from sorted[3] to sorted[4].
        var rank = p * (sorted.Length - 1);
        var lo = (int)Math.Floor(rank);
        var hi = Math.Min(lo + 1, sorted.Length - 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (rank - lo);
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"median {Median,7:F3} ms  p95 {P95,7:F3} ms  (min {Min:F3}, max {Max:F3}, n {Count})");
}
