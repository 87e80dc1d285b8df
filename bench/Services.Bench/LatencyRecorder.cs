namespace Cubefall.Services.Bench;

/// <summary>Latencies in 10-microsecond buckets up to 1 s, one recorder per client thread, merged at the end.</summary>
public sealed class LatencyRecorder
{
    private const int BucketMicros = 10;
    private readonly long[] _buckets = new long[100_001];

    public long Count { get; private set; }

    public void Add(long ticks)
    {
        var micros = ticks * 1_000_000 / System.Diagnostics.Stopwatch.Frequency;
        _buckets[Math.Min(micros / BucketMicros, _buckets.Length - 1)]++;
        Count++;
    }

    public void Merge(LatencyRecorder other)
    {
        for (var i = 0; i < _buckets.Length; i++)
        {
            _buckets[i] += other._buckets[i];
        }
        Count += other.Count;
    }

    /// <summary>The latency in milliseconds under which the given share of requests finished.</summary>
    public double Percentile(double share)
    {
        var target = (long)Math.Ceiling(Count * share);
        long seen = 0;
        for (var i = 0; i < _buckets.Length; i++)
        {
            seen += _buckets[i];
            if (seen >= target && seen > 0)
            {
                return (i + 1) * BucketMicros / 1000.0;
            }
        }
        return double.NaN;
    }
}
