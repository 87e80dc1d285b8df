using System.Numerics;
using Cubefall.Platform.Core;

namespace Cubefall.Platform.Rendering;

/// <summary>A perspective camera looking along its node's forward axis (+z rotated by the node's angles).</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 200f;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Node.WorldRotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Node.WorldRotation);

    /// <summary>Projects a world point to viewport coordinates (0..1, y down) for an aspect of width / height.</summary>
    public Vector2 WorldToViewport(Vector3 world, float aspect, out bool inFront)
    {
        var view = Matrix4x4.CreateLookAt(Node.Position, Node.Position + Forward, Up);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathF.PI / 180f, aspect, Near, Far);
        var clip = Vector4.Transform(new Vector4(world, 1f), view * proj);
        inFront = clip.W > 0f;
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        return new Vector2((ndc.X + 1f) * 0.5f, (1f - ndc.Y) * 0.5f);
    }
}
