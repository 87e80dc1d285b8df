using System.Diagnostics;
using System.Globalization;

namespace Cubefall.Desktop.Hosting;

/// <summary>
/// Per-frame figures kept in arrays made up front, so measuring allocates nothing: the time in our
/// code (input, the game update, walking the tree and issuing the draw calls), the time inside
/// EndDrawing (the buffer swap, raylib's own flush and the frame-rate wait) and the managed bytes
/// the frame allocated. The first frames (loading, first layouts, atlas builds) are left out of the summary.
/// </summary>
internal sealed class FrameStats
{
    private readonly double[] _update;
    private readonly double[] _draw;
    private readonly double[] _present;
    private readonly long[] _bytes;
    private readonly double[] _scene;
    // Running totals after each frame: collections of each generation, bytes allocated on every thread
    // (the cheap count, which leaves out what threads have not yet used of their current allocation buffers).
    private readonly int[] _gen0;
    private readonly int[] _gen1;
    private readonly int[] _gen2;
    private readonly long[] _allBytes;
    private int _count;

    public FrameStats(int capacity)
    {
        _update = new double[capacity];
        _draw = new double[capacity];
        _present = new double[capacity];
        _bytes = new long[capacity];
        _scene = new double[capacity];
        _gen0 = new int[capacity];
        _gen1 = new int[capacity];
        _gen2 = new int[capacity];
        _allBytes = new long[capacity];
    }

    public int Count => _count;
    public int Capacity => _update.Length;

    /// <summary>Frames left out at the start: a quarter of the run, at most 120.</summary>
    public int WarmUp => Math.Min(120, _count / 4);

    public static double Milliseconds(long fromTimestamp, long toTimestamp) =>
        (toTimestamp - fromTimestamp) * 1000.0 / Stopwatch.Frequency;

    /// <param name="sceneMs">The part of the draw calls spent on the 3D pass (0 when not measured).</param>
    public void Record(double updateMs, double drawMs, double presentMs, long bytes, double sceneMs = 0)
    {
        // Past the capacity the oldest frames make room, so long runs still report their steady state.
        var i = _count < _update.Length ? _count : (_count % _update.Length);
        _update[i] = updateMs;
        _draw[i] = drawMs;
        _present[i] = presentMs;
        _bytes[i] = bytes;
        _scene[i] = sceneMs;
        _gen0[i] = GC.CollectionCount(0);
        _gen1[i] = GC.CollectionCount(1);
        _gen2[i] = GC.CollectionCount(2);
        _allBytes[i] = GC.GetTotalAllocatedBytes(false);
        _count++;
    }

    public FrameSummary Summarize()
    {
        var n = Math.Min(_count, _update.Length);
        var skip = _count <= _update.Length ? WarmUp : 0;
        var used = Math.Max(0, n - skip);
        var ours = new double[used];
        var update = new double[used];
        var draw = new double[used];
        var present = new double[used];
        var scene = new double[used];
        long totalBytes = 0, maxBytes = 0;
        var allocating = 0;
        for (var k = 0; k < used; k++)
        {
            var i = skip + k;
            update[k] = _update[i];
            draw[k] = _draw[i];
            ours[k] = _update[i] + _draw[i];
            present[k] = _present[i];
            scene[k] = _scene[i];
            totalBytes += _bytes[i];
            maxBytes = Math.Max(maxBytes, _bytes[i]);
            if (_bytes[i] > 0)
            {
                allocating++;
            }
        }
        // Totals over the measured frames: from the end of the frame before the first to the end of the last.
        int g0 = 0, g1 = 0, g2 = 0;
        long all = 0;
        if (used > 1)
        {
            // The warm-up's last frame ends where the first measured frame begins; a wrapped ring starts at its oldest frame.
            var first = _count <= _update.Length ? Math.Max(0, skip - 1) : _count % _update.Length;
            var last = (_count - 1) % _update.Length;
            g0 = _gen0[last] - _gen0[first];
            g1 = _gen1[last] - _gen1[first];
            g2 = _gen2[last] - _gen2[first];
            all = _allBytes[last] - _allBytes[first];
        }
        return new FrameSummary(
            used,
            skip,
            Percentile(ours, 0.5),
            Percentile(ours, 0.99),
            Percentile(update, 0.5),
            Percentile(draw, 0.5),
            Percentile(present, 0.5),
            Percentile(scene, 0.5),
            used == 0 ? 0 : (double)totalBytes / used,
            maxBytes,
            allocating,
            g0,
            g1,
            g2,
            all);
    }

    /// <summary>The value at a fraction of the sorted samples (nearest rank).</summary>
    public static double Percentile(double[] values, double fraction)
    {
        if (values.Length == 0)
        {
            return 0;
        }
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        var rank = (int)Math.Ceiling(fraction * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    public string Report()
    {
        var s = Summarize();
        var c = CultureInfo.InvariantCulture;
        return string.Join(Environment.NewLine,
            string.Format(c, "stats: {0} frames measured ({1} warm-up frames left out)", s.Frames, s.WarmUpFrames),
            string.Format(c, "stats: our CPU per frame (update + draw calls, EndDrawing excluded): median {0:0.000} ms, p99 {1:0.000} ms", s.OursMedianMs, s.OursP99Ms),
            string.Format(c, "stats:   update median {0:0.000} ms, draw calls median {1:0.000} ms (3D pass {2:0.000} ms); inside EndDrawing median {3:0.000} ms", s.UpdateMedianMs, s.DrawMedianMs, s.SceneMedianMs, s.PresentMedianMs),
            string.Format(c, "stats: managed bytes allocated per frame: mean {0:0.0}, max {1}, frames that allocated {2}", s.MeanBytes, s.MaxBytes, s.AllocatingFrames),
            string.Format(c, "stats: over the measured frames: {0} bytes allocated on all threads; garbage collections gen0 {1}, gen1 {2}, gen2 {3}", s.AllThreadBytes, s.Gen0Collections, s.Gen1Collections, s.Gen2Collections));
    }
}
