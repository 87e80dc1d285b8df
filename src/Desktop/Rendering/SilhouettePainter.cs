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

    /// <summary>How far past the outline's corners its drawing reaches, in window pixels: half the rim.</summary>
    public static float Reach(Letterbox box) => Rim * 0.5f * box.Scale;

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
        // Lines and round joints go to raylib's batch as triangles of one kind: one draw call, where
        // mixing raylib's line and circle calls made one per shape.
        for (var pass = 0; pass < 2; pass++)
        {
            var width = (pass == 0 ? Rim : Line) * box.Scale;
            var colour = pass == 0 ? RimColor : bright;
            var radius = width * 0.5f;
            var segments = Math.Clamp((int)MathF.Ceiling(radius * 2f), MinSegments, MaxSegments);
            Rlgl.CheckRenderBatchLimit(outline.Length * (6 + (3 * segments)));
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
            for (var i = 0; i < outline.Length; i++)
            {
                var a = ToPixel(outline[i], box);
                var b = ToPixel(outline[(i + 1) % outline.Length], box);
                Segment(a, b, radius);
                // Round joints, so the corners do not notch.
                Joint(a, radius, segments);
            }
            Rlgl.End();
        }
    }

    private const int MinSegments = 8;
    private const int MaxSegments = 36;

    /// <summary>A line of this half width from a to b: a quad as two triangles.</summary>
    private static void Segment(Vector2 a, Vector2 b, float radius)
    {
        var delta = b - a;
        var length = delta.Length();
        if (length <= 0f)
        {
            return;
        }
        var side = new Vector2(-delta.Y, delta.X) * (radius / length);
        // Wound as raylib winds its shapes on screen, so the batch's face culling keeps them.
        Vertex(a - side);
        Vertex(a + side);
        Vertex(b - side);
        Vertex(a + side);
        Vertex(b + side);
        Vertex(b - side);
    }

    /// <summary>A filled circle as a fan, each triangle turning the way raylib's own shapes do.</summary>
    private static void Joint(Vector2 centre, float radius, int segments)
    {
        var step = MathF.Tau / segments;
        for (var k = 0; k < segments; k++)
        {
            Vertex(centre);
            Vertex(centre + (new Vector2(MathF.Cos((k + 1) * step), MathF.Sin((k + 1) * step)) * radius));
            Vertex(centre + (new Vector2(MathF.Cos(k * step), MathF.Sin(k * step)) * radius));
        }
    }

    private static void Vertex(Vector2 p) => Rlgl.Vertex2f(p.X, p.Y);

    private static Vector2 ToPixel(Vector2 viewport, Letterbox box) =>
        new(box.OffsetX + (viewport.X * box.Width), box.OffsetY + (viewport.Y * box.Height));
}
