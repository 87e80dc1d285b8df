using System.Numerics;
using Cubefall.Platform.Core;
using Cubefall.Platform.Ui;

namespace Cubefall.Platform.Rendering;

/// <summary>A perspective camera looking along its node's forward axis (+z rotated by the node's angles).</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 200f;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Node.WorldRotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Node.WorldRotation);

    /// <summary>
    /// The view transform for a camera at <paramref name="position"/>. Our world is left-handed, as the
    /// phone engine's is: seen from above with +z ahead, +x lies to the right. The usual right-handed
    /// look-at puts +x to the left, so its x is mirrored; the winding of faces flips with it.
    /// </summary>
    public static Matrix4x4 CreateView(Vector3 position, Vector3 forward, Vector3 up) =>
        Matrix4x4.CreateLookAt(position, position + forward, up) * Matrix4x4.CreateScale(-1f, 1f, 1f);

    public Matrix4x4 ViewMatrix => CreateView(Node.Position, Forward, Up);

    /// <summary>The perspective projection for an aspect of width / height.</summary>
    public Matrix4x4 Projection(float aspect) =>
        Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathF.PI / 180f, aspect, Near, Far);

    /// <summary>Projects a world point to viewport coordinates (0..1, y down) for an aspect of width / height.</summary>
    public Vector2 WorldToViewport(Vector3 world, float aspect, out bool inFront)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * Projection(aspect));
        inFront = clip.W > 0f;
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        return new Vector2((ndc.X + 1f) * 0.5f, (1f - ndc.Y) * 0.5f);
    }

    /// <summary>The ray from the camera through a viewport point (0..1, y down) for an aspect of width / height.</summary>
    public PickRay ViewportRay(Vector2 viewport, float aspect)
    {
        Matrix4x4.Invert(ViewMatrix * Projection(aspect), out var inverse);
        var ndc = new Vector2(viewport.X * 2f - 1f, 1f - viewport.Y * 2f);
        var near = Vector4.Transform(new Vector4(ndc, 0f, 1f), inverse);
        var far = Vector4.Transform(new Vector4(ndc, 1f, 1f), inverse);
        var a = new Vector3(near.X, near.Y, near.Z) / near.W;
        var b = new Vector3(far.X, far.Y, far.Z) / far.W;
        return new PickRay(a, Vector3.Normalize(b - a));
    }

    /// <summary>
    /// The ray through a point of the reference canvas (centre origin, y up). The 3D pass fills the
    /// canvas rectangle, so this is what lies under the pointer in the window at any size.
    /// </summary>
    public PickRay CanvasRay(Vector2 canvasPoint)
    {
        var size = Canvas.ReferenceSize;
        var viewport = new Vector2(canvasPoint.X / size.X + 0.5f, 0.5f - canvasPoint.Y / size.Y);
        return ViewportRay(viewport, size.X / size.Y);
    }
}
