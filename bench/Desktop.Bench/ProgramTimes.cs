using Cubefall.Desktop.Hosting;

namespace Cubefall.Desktop.Bench;

/// <summary>
/// The frames of one program (the game or a bare loop) over all rounds of a scene: wall time per frame,
/// and process CPU time (all threads, GL's included) per block of frames.
/// </summary>
internal sealed class ProgramTimes
{
    private readonly double[] _wall;
    private int _count;
    private double _cpuMs;
    private TimeSpan _cpuStart;

    public ProgramTimes(int capacity)
    {
        _wall = new double[capacity];
    }

    public int Frames => _count;

    public void BeginBlock() => _cpuStart = Environment.CpuUsage.TotalTime;

    public void EndBlock() => _cpuMs += (Environment.CpuUsage.TotalTime - _cpuStart).TotalMilliseconds;

    public void Add(long startTimestamp, long endTimestamp) => _wall[_count++] = FrameStats.Milliseconds(startTimestamp, endTimestamp);

    public double Median => FrameStats.Percentile(_wall[.._count], 0.5);

    public double P90 => FrameStats.Percentile(_wall[.._count], 0.9);

    /// <summary>Process CPU time per frame, every thread counted (the GL driver's rasteriser threads too).</summary>
    public double CpuPerFrame => _count == 0 ? 0 : _cpuMs / _count;
}
