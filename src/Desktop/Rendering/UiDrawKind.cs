/*
 * Tells whether a UiDraw step paints something or changes the clip.
 */
namespace Cubefall.Desktop.Rendering;

internal enum UiDrawKind
{
    Image,
    Text,
    KeyHint,
    /// <summary>
    /// Clips nest by depth; a changed one yields no damage bounds.
    /// </summary>
    PushClip,
    PopClip,
}
