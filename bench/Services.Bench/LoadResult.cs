/*
 * Holds the outcome of one run and formats it as a single result line, taking counts and
 * percentiles from the two recorders.
 */
using System.Globalization;

namespace Cubefall.Services.Bench;

/// <summary>What one timed run measured.</summary>
public sealed record LoadResult(string Name, int Clients, double Seconds, LatencyRecorder Ranks, LatencyRecorder Saves, long Errors)
{
    /// <summary>
    /// Divides by the nominal measuring time, without the warm-up.
    /// </summary>
    public double Throughput => (Ranks.Count + Saves.Count) / Seconds;

    public string Line()
    {
        var line = string.Format(CultureInfo.InvariantCulture, "{0,-24} {1,3} clients {2,8:0} req/s  rank p50 {3,6:0.000} ms p99 {4,6:0.000} ms",
            Name, Clients, Throughput, Ranks.Percentile(0.50), Ranks.Percentile(0.99));
        // Runs without saves skip this part, since Percentile returns NaN for an empty recorder.
        if (Saves.Count > 0)
        {
            line += string.Format(CultureInfo.InvariantCulture, "  save p50 {0,6:0.000} ms p99 {1,6:0.000} ms", Saves.Percentile(0.50), Saves.Percentile(0.99));
        }
        return line + "  errors " + Errors.ToString(CultureInfo.InvariantCulture);
    }
}
