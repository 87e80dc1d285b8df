using System.Numerics;

namespace Cubefall.Platform.Imaging;

/// <summary>A rectangle of a picture to draw, in its pixels (origin top left), with a pivot as a fraction of the rectangle.</summary>
public sealed class Sprite
{
    public Sprite(Picture picture, int x, int y, int width, int height, Vector2 pivot)
    {
        ArgumentNullException.ThrowIfNull(picture);
        if (x < 0 || y < 0 || width <= 0 || height <= 0 || x + width > picture.Width || y + height > picture.Height)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"the rectangle {x},{y} {width}x{height} is not inside {picture}");
        }
        Picture = picture;
        X = x;
        Y = y;
        Width = width;
        Height = height;
        Pivot = pivot;
    }

    public Picture Picture { get; }
    public int X { get; }
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }
    public Vector2 Pivot { get; }

    /// <summary>The whole picture, pivot in the middle.</summary>
    public static Sprite Whole(Picture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        return new Sprite(picture, 0, 0, picture.Width, picture.Height, new Vector2(0.5f, 0.5f));
    }
}
