namespace Cubefall.Desktop.Hosting;

/// <summary>The figures <c>--stats</c> prints, after the warm-up frames; the collections and all-thread bytes are totals over those frames.</summary>
internal sealed record FrameSummary(
    int Frames,
    int WarmUpFrames,
    double OursMedianMs,
    double OursP99Ms,
    double UpdateMedianMs,
    double DrawMedianMs,
    double PresentMedianMs,
    double SceneMedianMs,
    double MeanBytes,
    long MaxBytes,
    int AllocatingFrames,
    int Gen0Collections,
    int Gen1Collections,
    int Gen2Collections,
    long AllThreadBytes);
