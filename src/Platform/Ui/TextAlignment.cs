/*
 * Sets the horizontal placement of a UiText, which starts at Center.
 */
namespace Cubefall.Platform.Ui;

public enum TextAlignment
{
    /// <summary>
    /// Zero, so default(TextAlignment) is Left.
    /// </summary>
    Left,
    Center,
    Right,
}
