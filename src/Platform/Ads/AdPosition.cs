namespace Cubefall.Platform.Ads;

/// <summary>
/// The bridge's relative banner positions: a 3x3 grid counted row by row from the top left.
/// 0 is absolute placement (at the top left, moved by the margin).
/// </summary>
public static class AdPosition
{
    public const int Absolute = 0;
    public const int TopLeft = 1;
    public const int TopCenter = 2;
    public const int TopRight = 3;
    public const int MiddleLeft = 4;
    public const int MiddleCenter = 5;
    public const int MiddleRight = 6;
    public const int BottomLeft = 7;
    public const int BottomCenter = 8;
    public const int BottomRight = 9;

    /// <summary>Column (0 left, 1 centre, 2 right) and row (0 top, 1 middle, 2 bottom) of a code; unknown codes are the top left.</summary>
    public static (int Column, int Row) Cell(int pos) => pos is >= 1 and <= 9 ? ((pos - 1) % 3, (pos - 1) / 3) : (0, 0);
}
