using System.Numerics;
using Cubefall.Platform.Core;

namespace Cubefall.Platform.Ui;

/// <summary>
/// The rectangle of a screen widget, in reference units of the 720x1280 portrait canvas. The node's
/// local position places the pivot relative to the parent's pivot, x to the right and y up; the
/// node's scale scales the rectangle about its pivot. So a widget's world position is its place on
/// the canvas, with the canvas centre at the origin.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 Size { get; set; } = new(100f, 100f);

    /// <summary>The pivot inside the rectangle: (0, 0) bottom left, (0.5, 0.5) centre, (1, 1) top right.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>
    /// Whether the rectangle covers the whole canvas whatever its node's place and scale, for drawing and
    /// for presses alike; children still follow the node's transform. A panel's dim layer is one: it dims
    /// everything from the first frame while the card on it grows.
    /// </summary>
    public bool FillsCanvas { get; set; }

    /// <summary>Corners of the rectangle in the node's own frame (before its transform).</summary>
    public Vector2 LocalMin => new(-Pivot.X * Size.X, -Pivot.Y * Size.Y);
    public Vector2 LocalMax => new((1f - Pivot.X) * Size.X, (1f - Pivot.Y) * Size.Y);

    /// <summary>The rectangle on the canvas (centre origin, y up) as min and max corners.</summary>
    public (Vector2 Min, Vector2 Max) GetCanvasBounds()
    {
        if (FillsCanvas)
        {
            return (Canvas.ReferenceSize * -0.5f, Canvas.ReferenceSize * 0.5f);
        }

        var m = Node.WorldMatrix;
        var a = Vector3.Transform(new Vector3(LocalMin, 0f), m);
        var b = Vector3.Transform(new Vector3(LocalMax, 0f), m);
        return (new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
    }

    public bool Contains(Vector2 canvasPoint)
    {
        var (min, max) = GetCanvasBounds();
        return canvasPoint.X >= min.X && canvasPoint.X <= max.X && canvasPoint.Y >= min.Y && canvasPoint.Y <= max.Y;
    }

    /// <summary>The centre of the rectangle on the canvas.</summary>
    public Vector2 CanvasCenter
    {
        get
        {
            var (min, max) = GetCanvasBounds();
            return (min + max) * 0.5f;
        }
    }
}
