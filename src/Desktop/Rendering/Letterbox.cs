using System.Numerics;
using Cubefall.Platform.Ui;

namespace Cubefall.Desktop.Rendering;

/// <summary>
/// Fits the 720x1280 reference canvas into a window with its aspect kept: the canvas is scaled
/// uniformly and centred, and the bars beside or above it show the background. Canvas points have
/// their origin at the canvas centre with y up; window pixels have theirs at the top left with y down.
/// </summary>
internal readonly struct Letterbox
{
    public Letterbox(float windowWidth, float windowHeight)
    {
        var reference = Canvas.ReferenceSize;
        Scale = MathF.Max(0.0001f, MathF.Min(windowWidth / reference.X, windowHeight / reference.Y));
        Width = reference.X * Scale;
        Height = reference.Y * Scale;
        OffsetX = (windowWidth - Width) * 0.5f;
        OffsetY = (windowHeight - Height) * 0.5f;
    }

    /// <summary>Window pixels per reference unit.</summary>
    public float Scale { get; }

    /// <summary>The canvas rectangle in window pixels.</summary>
    public float OffsetX { get; }
    public float OffsetY { get; }
    public float Width { get; }
    public float Height { get; }

    public Vector2 ToCanvas(Vector2 pixel) => new(
        (pixel.X - OffsetX) / Scale - Canvas.ReferenceSize.X * 0.5f,
        Canvas.ReferenceSize.Y * 0.5f - (pixel.Y - OffsetY) / Scale);

    public Vector2 ToPixel(Vector2 canvas) => new(
        OffsetX + (canvas.X + Canvas.ReferenceSize.X * 0.5f) * Scale,
        OffsetY + (Canvas.ReferenceSize.Y * 0.5f - canvas.Y) * Scale);

    /// <summary>Whether a window pixel falls on the canvas rather than on a bar.</summary>
    public bool IsOnCanvas(Vector2 pixel) =>
        pixel.X >= OffsetX && pixel.X <= OffsetX + Width && pixel.Y >= OffsetY && pixel.Y <= OffsetY + Height;

    /// <summary>
    /// Script coordinates: reference-canvas pixels, origin top left, y down (so "360 640" is the centre),
    /// the same in the window at any size and in the headless host.
    /// </summary>
    public static Vector2 ScriptToCanvas(Vector2 script) =>
        new(script.X - Canvas.ReferenceSize.X * 0.5f, Canvas.ReferenceSize.Y * 0.5f - script.Y);

    public static Vector2 CanvasToScript(Vector2 canvas) =>
        new(canvas.X + Canvas.ReferenceSize.X * 0.5f, Canvas.ReferenceSize.Y * 0.5f - canvas.Y);
}
