namespace Cubefall.Platform.Imaging;

/// <summary>
/// The largest picture a decoder accepts. Pictures come from the network, so a file claiming a huge size
/// is refused from its header, before any pixel memory is taken.
/// </summary>
public sealed class PictureLimits
{
    /// <summary>2 MiB of file, at most 2048 pixels a side and 1,048,576 pixels (4 MiB decoded): plenty for a promotion card.</summary>
    public static readonly PictureLimits Default = new(2 * 1024 * 1024, 2048, 1024 * 1024);

    public PictureLimits(int maxFileBytes, int maxSide, long maxPixels)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxFileBytes);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxSide);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxPixels);
        MaxFileBytes = maxFileBytes;
        MaxSide = maxSide;
        MaxPixels = maxPixels;
    }

    public int MaxFileBytes { get; }
    public int MaxSide { get; }
    public long MaxPixels { get; }
}
