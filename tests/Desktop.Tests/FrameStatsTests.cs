/*
 * Feeds FrameStats made-up frame times and byte counts and checks the percentiles, the summary and
 * the report text. The tests that record frames fill one instance with the number of frames given
 * to its constructor, then call Summarize. The frames differ only where a test needs it, so each
 * expected figure can be traced to particular frames. The collection test also does real garbage
 * collections and a real allocation between calls to Record.
 */
using Cubefall.Desktop.Hosting;

namespace Cubefall.Desktop.Tests;

public sealed class FrameStatsTests
{
    [Theory]
    [InlineData(0.5, 50.0)]
    [InlineData(0.99, 99.0)]
    [InlineData(1.0, 100.0)]
    [InlineData(0.0, 1.0)]
    public void PercentilesAreNearestRank(double fraction, double expected)
    {
        // The values run from 100 down to 1, so a percentile that forgot to sort would fail. With
        // 100 values, fraction 0.5 is rank 50, and 0.0 still gives the smallest value.
        var values = Enumerable.Range(1, 100).Select(i => (double)(101 - i)).ToArray();
        Assert.Equal(expected, FrameStats.Percentile(values, fraction));
    }

    [Fact]
    public void WarmUpFramesAreLeftOutOfTheSummary()
    {
        var stats = new FrameStats(400);
        for (var i = 0; i < 400; i++)
        {
            // The first frames are slow and allocate; the steady ones do neither.
            var warm = i < 100;
            // A steady frame's 0.3 and 0.2 add up to the expected 0.5 ms; the third time, 5, must
            // stay out of that figure.
            stats.Record(warm ? 50 : 0.3, warm ? 20 : 0.2, 5, warm ? 4096 : 0);
        }
        var s = stats.Summarize();
        Assert.Equal(100, s.WarmUpFrames);
        Assert.Equal(300, s.Frames);
        Assert.Equal(0.5, s.OursMedianMs, 6);
        Assert.Equal(0.5, s.OursP99Ms, 6);
        Assert.Equal(0, s.MeanBytes);
        Assert.Equal(0, s.AllocatingFrames);
        Assert.Contains("median 0.500 ms, p99 0.500 ms", stats.Report());
    }

    [Fact]
    public void AnAllocatingSteadyFrameShows()
    {
        var stats = new FrameStats(100);
        for (var i = 0; i < 100; i++)
        {
            stats.Record(1, 1, 1, i == 90 ? 240 : 0);
        }
        var s = stats.Summarize();
        Assert.Equal(1, s.AllocatingFrames);
        Assert.Equal(240, s.MaxBytes);
    }

    [Fact]
    public void CollectionsAndOtherThreadsBytesOfTheMeasuredFramesAreCounted()
    {
        var stats = new FrameStats(40);
        byte[]? kept = null;
        for (var i = 0; i < 40; i++)
        {
            if (i == 5)
            {
                // In the warm-up: not counted.
                GC.Collect(0);
            }
            if (i == 30)
            {
                GC.Collect(0);
                // A generation 1 collection also counts as one of generation 0, hence at least two
                // there; the runtime may add more of its own.
                GC.Collect(1);
                // Far larger than the threads' allocation buffers, which the cheap count may be off by.
                var worker = new Thread(() => kept = new byte[4 << 20]);
                worker.Start();
                // Joining puts the 4 MiB allocation wholly before this frame is recorded.
                worker.Join();
            }
            stats.Record(1, 1, 1, 0);
        }
        var s = stats.Summarize();
        Assert.NotNull(kept);
        Assert.True(s.Gen0Collections >= 2, s.Gen0Collections.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(s.Gen1Collections >= 1);
        Assert.True(s.AllThreadBytes >= 3 << 20, s.AllThreadBytes.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Contains("garbage collections gen0", stats.Report());
    }
}
