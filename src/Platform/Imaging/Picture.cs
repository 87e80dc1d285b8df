namespace Cubefall.Platform.Imaging;

/// <summary>
/// A decoded picture: 8-bit RGBA pixels, row by row from the top. The host may turn it into something it
/// can draw (a texture on the desktop) and keeps that until the picture is released and no longer drawn.
/// </summary>
public sealed class Picture
{
    public const int BytesPerPixel = 4;

    private readonly byte[] _pixels;

    public Picture(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if ((long)width * height * BytesPerPixel != rgba.Length)
        {
            throw new ArgumentException($"{width}x{height} RGBA needs {(long)width * height * BytesPerPixel} bytes, got {rgba.Length}", nameof(rgba));
        }
        Width = width;
        Height = height;
        _pixels = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA bytes, <see cref="Width"/> times <see cref="Height"/> pixels, top row first.</summary>
    public ReadOnlySpan<byte> Pixels => _pixels;

    /// <summary>Set once whoever owned the picture is done with it; the host frees what it made from it once it is not drawn.</summary>
    public bool IsReleased { get; private set; }

    public void Release() => IsReleased = true;

    /// <summary>The pixel at (x, y), y counted from the top, as R, G, B, A.</summary>
    public (byte R, byte G, byte B, byte A) GetPixel(int x, int y)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(x);
        ArgumentOutOfRangeException.ThrowIfNegative(y);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(x, Width);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(y, Height);
        var i = (y * Width + x) * BytesPerPixel;
        return (_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    public override string ToString() => $"Picture {Width}x{Height}";
}
