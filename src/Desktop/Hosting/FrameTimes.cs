namespace Cubefall.Desktop.Hosting;

/// <summary>When the parts of a frame's output ended (<see cref="System.Diagnostics.Stopwatch"/> timestamps), and the 3D pass's own share.</summary>
internal readonly record struct FrameTimes(long Built, long Drawn, long Presented, double SceneMs)
{
    /// <summary>A frame with no output: everything ends at once.</summary>
    public static FrameTimes At(long timestamp) => new(timestamp, timestamp, timestamp, 0);
}
