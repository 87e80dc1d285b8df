using System.Numerics;
using Cubefall.Desktop.Text;
using Raylib_cs;

namespace Cubefall.Desktop.Rendering;

/// <summary>
/// Where the small key tag on a button's outer top corner goes: a square for a one-letter key,
/// widened towards the button's middle for a longer name ("Enter", "Ctrl+S") so the name stays inside it.
/// </summary>
internal static class KeyHintTag
{
    /// <summary>Side of the square tag, in reference units at scale 1.</summary>
    public const float Size = 44f;

    /// <summary>Size of the key's name, in reference units at scale 1.</summary>
    public const float FontSize = 28f;

    /// <summary>Room left and right of the name inside a widened tag, in reference units at scale 1.</summary>
    public const float Padding = 8f;

    /// <summary>How far the tag's centre sits inside the button's corner, in reference units at scale 1.</summary>
    private const float Inset = 6f;

    /// <summary>The tag in window pixels, for a key name laid out as <paramref name="layout"/>.</summary>
    public static Rectangle Rect(in UiDraw item, Letterbox box, TextLayout layout)
    {
        var size = Size * item.Scale;
        var nameWidth = layout.BaseSize > 0f && layout.LineCount > 0
            ? layout.LineWidth(0) * (FontSize * item.Scale / layout.BaseSize) + 2f * Padding * item.Scale
            : 0f;
        var width = MathF.Max(size, nameWidth);
        var cx = item.HintOnRight ? item.Max.X - Inset * item.Scale : item.Min.X + Inset * item.Scale;
        var cy = item.Max.Y - Inset * item.Scale;
        // The outer edge stays where the square's is; a wider tag reaches in over the button.
        var left = item.HintOnRight ? cx + size * 0.5f - width : cx - size * 0.5f;
        var topLeft = box.ToPixel(new Vector2(left, cy + size * 0.5f));
        return new Rectangle(topLeft.X, topLeft.Y, width * box.Scale, size * box.Scale);
    }
}
