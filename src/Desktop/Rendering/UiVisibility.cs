using System.Numerics;
using Cubefall.Desktop.Text;
using Cubefall.Platform.Ui;
using Raylib_cs;

namespace Cubefall.Desktop.Rendering;

/// <summary>
/// What a widget covers in window pixels, and whether drawing it can change any pixel: a widget
/// wholly outside the window or the open clip draws nothing, so the renderer skips it (a level grid
/// of 130 buttons shows about 30 at a time), and a 3D pass under an opaque full-canvas panel cannot
/// show, so it is not drawn.
/// </summary>
internal static class UiVisibility
{
    /// <summary>The rectangle of a widget in window pixels (origin top left, y down).</summary>
    public static Rectangle PixelRect(in UiDraw item, Letterbox box)
    {
        var topLeft = box.ToPixel(new Vector2(item.Min.X, item.Max.Y));
        var size = (item.Max - item.Min) * box.Scale;
        return new Rectangle(topLeft.X, topLeft.Y, size.X, size.Y);
    }

    /// <summary>The whole window: the canvas and the bars beside it.</summary>
    public static Rectangle Window(Letterbox box) =>
        new(0f, 0f, box.OffsetX * 2f + box.Width, box.OffsetY * 2f + box.Height);

    /// <summary>Whether a rectangle grown by <paramref name="margin"/> on every side overlaps the visible area (nothing shows in an empty one).</summary>
    public static bool Shows(Rectangle r, float margin, Rectangle visible) =>
        visible.Width > 0f && visible.Height > 0f
        && r.X - margin < visible.X + visible.Width
        && r.X + r.Width + margin > visible.X
        && r.Y - margin < visible.Y + visible.Height
        && r.Y + r.Height + margin > visible.Y;

    /// <summary>Where both rectangles are; empty (zero size) when they do not meet.</summary>
    public static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        var x0 = MathF.Max(a.X, b.X);
        var y0 = MathF.Max(a.Y, b.Y);
        var x1 = MathF.Min(a.X + a.Width, b.X + b.Width);
        var y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    /// <summary>
    /// The box a laid-out text covers when drawn in <paramref name="rect"/> at <paramref name="fontPx"/>:
    /// its lines as aligned, which may reach past the rectangle, grown by half the font size for glyphs
    /// whose ink reaches past their advance or below the line.
    /// </summary>
    public static Rectangle TextBounds(TextLayout layout, Rectangle rect, float fontPx, TextAlignment alignment)
    {
        var k = fontPx / layout.BaseSize;
        var top = rect.Y + (rect.Height - layout.BlockHeight * k) * 0.5f;
        var left = float.PositiveInfinity;
        var right = float.NegativeInfinity;
        for (var line = 0; line < layout.LineCount; line++)
        {
            var x0 = rect.X + layout.LineStartX(line, rect.Width / k, alignment) * k;
            left = MathF.Min(left, x0);
            right = MathF.Max(right, x0 + layout.LineWidth(line) * k);
        }
        if (layout.LineCount == 0)
        {
            left = right = rect.X;
        }
        var grow = fontPx * 0.5f;
        return new Rectangle(left - grow, top - grow, right - left + 2f * grow, layout.BlockHeight * k + 2f * grow);
    }

    /// <summary>
    /// The last widget that paints every pixel of the window in one opaque colour (a full-window panel
    /// with square corners, no picture, icon or outline, outside any clip), or -1. Nothing drawn before
    /// it can show, and clearing the window to its colour paints the same pixels at a fraction of the
    /// cost of filling it under a software GL.
    /// </summary>
    public static int WindowCover(ReadOnlySpan<UiDraw> items, Letterbox box)
    {
        var window = Window(box);
        var cover = -1;
        var depth = 0;
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if (item.Kind == UiDrawKind.PushClip)
            {
                depth++;
            }
            else if (item.Kind == UiDrawKind.PopClip)
            {
                depth = Math.Max(0, depth - 1);
            }
            else if (item.Kind == UiDrawKind.Image && depth == 0 && RlColor.ToByte(item.Fill.A) == 255
                     && item.CornerRadius * item.Scale * box.Scale <= 0f && item.Icon is null && item.Sprite is null
                     && (item.OutlineWidth <= 0f || RlColor.ToByte(item.Outline.A) == 0))
            {
                // Every pixel centre of the window lies inside the rectangle.
                var r = PixelRect(item, box);
                if (r.X < 0.5f && r.X + r.Width > window.Width - 0.5f && r.Y < 0.5f && r.Y + r.Height > window.Height - 0.5f)
                {
                    cover = i;
                }
            }
        }
        return cover;
    }

    /// <summary>
    /// Whether the widgets will paint over every pixel of the 3D viewport with an opaque, square-cornered
    /// panel outside any clip, so nothing the 3D pass draws could show.
    /// </summary>
    public static bool HidesWorld(ReadOnlySpan<UiDraw> items, Letterbox box)
    {
        // The viewport as Draw3D sets it, in window rows from the top.
        var x = (int)box.OffsetX;
        var width = (int)box.Width;
        var height = (int)box.Height;
        var bottom = (int)(box.OffsetY + box.Height);
        var top = bottom - height;
        var depth = 0;
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if (item.Kind == UiDrawKind.PushClip)
            {
                depth++;
            }
            else if (item.Kind == UiDrawKind.PopClip)
            {
                depth = Math.Max(0, depth - 1);
            }
            else if (item.Kind == UiDrawKind.Image && depth == 0 && RlColor.ToByte(item.Fill.A) == 255
                     && item.CornerRadius * item.Scale * box.Scale <= 0f)
            {
                // Every pixel centre of the viewport lies inside the rectangle.
                var r = PixelRect(item, box);
                if (r.X < x + 0.5f && r.X + r.Width > x + width - 0.5f && r.Y < top + 0.5f && r.Y + r.Height > bottom - 0.5f)
                {
                    return true;
                }
            }
        }
        return false;
    }
}
