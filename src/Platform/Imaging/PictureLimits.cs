namespace Cubefall.Platform.Imaging;

/// <summary>
/// The largest picture a decoder accepts. Pictures come from the network, so a file claiming a huge size
/// is refused from its header, before any pixel memory is taken.
/// </summary>
public sealed class PictureLimits
{
    /// <summary>
    /// At most 2048 pixels a side and 1,048,576 pixels (4 MiB decoded), plenty for a promotion card; 5 MiB of
    /// file, which even a PNG of noise at the largest size stays under.
    /// </summary>
    public static readonly PictureLimits Default = new(5 * 1024 * 1024, 2048, 1024 * 1024);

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
