using System.Numerics;
using Cubefall.Desktop.Hosting;
using Raylib_cs;
using EngineColor = Cubefall.Platform.Core.Color;

namespace Cubefall.Desktop.Rendering;

/// <summary>
/// Draws a <see cref="Silhouette"/> over the finished 3D pass, with no depth test: a dark rim with a
/// bright line on it, thin enough to leave the cubes' look alone and bright enough to be found on
/// white and red cubes alike.
/// </summary>
internal static class SilhouettePainter
{
    /// <summary>Line widths in canvas units (the window scales them).</summary>
    private const float Line = 4f;
    private const float Rim = 7f;

    private static readonly Color RimColor = new(20, 22, 30, 170);

    public static void Draw(Silhouette silhouette, Letterbox box)
    {
        var outline = silhouette.Outline;
        if (outline.Length < 3)
        {
            return;
        }
        var c = silhouette.Color;
        // The cube's own colour, lit up a little.
        var bright = RlColor.From(new EngineColor(0.2f + (c.R * 0.8f), 0.2f + (c.G * 0.8f), 0.2f + (c.B * 0.8f), 1f));
        for (var pass = 0; pass < 2; pass++)
        {
            var width = (pass == 0 ? Rim : Line) * box.Scale;
            var colour = pass == 0 ? RimColor : bright;
            for (var i = 0; i < outline.Length; i++)
            {
                var a = ToPixel(outline[i], box);
                var b = ToPixel(outline[(i + 1) % outline.Length], box);
                Raylib.DrawLineEx(a, b, width, colour);
                // Round joints, so the corners do not notch.
                Raylib.DrawCircleV(a, width * 0.5f, colour);
            }
        }
    }

    private static Vector2 ToPixel(Vector2 viewport, Letterbox box) =>
        new(box.OffsetX + (viewport.X * box.Width), box.OffsetY + (viewport.Y * box.Height));
}
