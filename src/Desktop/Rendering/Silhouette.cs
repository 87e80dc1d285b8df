using System.Numerics;
using Cubefall.Platform.Core;
using Cubefall.Platform.Rendering;

namespace Cubefall.Desktop.Rendering;

/// <summary>
/// The outline of the cube that must never be lost from sight (the player's), for the frames in which
/// other cubes hide some of it. Points on its faces that look at the camera are joined to the camera
/// by rays on the CPU; when a cube of the frame lies across any of them, the outline is its eight
/// corners' convex hull on screen, which the renderer draws after the 3D pass without the depth test.
/// The cubes keep their own look. Nothing here allocates once the first frames have sized the lists.
/// </summary>
internal sealed class Silhouette
{
    /// <summary>Sample points per face edge: 16 rays per face that looks at the camera.</summary>
    public const int Samples = 4;

    /// <summary>A cube can lie across a ray to the player's cube only this near the line between their centres (both circumradii).</summary>
    private const float Reach = 1.75f;

    private static readonly Vector3[] Normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];

    private readonly Vector2[] _points = new Vector2[8];
    private readonly Vector2[] _hull = new Vector2[17];
    private readonly List<Matrix4x4> _near = new(32);

    /// <summary>The outline on the canvas viewport (0..1, y down), corner by corner; empty when the cube is wholly in sight.</summary>
    public ReadOnlySpan<Vector2> Outline => _hull.AsSpan(0, OutlineCount);

    public int OutlineCount { get; private set; }

    /// <summary>The share of the cube's face samples that something covers, 0 when in plain sight.</summary>
    public float HiddenShare { get; private set; }

    /// <summary>The colour of the hidden cube's material.</summary>
    public Color Color { get; private set; }

    /// <summary>Finds the first mesh that shows through and, if cubes hide part of it, its outline.</summary>
    public void Build(SceneDrawList list, float aspect)
    {
        ArgumentNullException.ThrowIfNull(list);
        OutlineCount = 0;
        HiddenShare = 0f;
        var camera = list.Camera;
        var meshes = list.Meshes;
        var target = -1;
        for (var i = 0; i < meshes.Count; i++)
        {
            if (meshes[i].ShowsThrough)
            {
                target = i;
                break;
            }
        }
        if (camera is null || target < 0)
        {
            return;
        }

        var world = meshes[target].World;
        var eye = list.CameraPosition;
        var centre = world.Translation;
        CollectNear(meshes, target, centre, eye);
        if (_near.Count == 0)
        {
            return;
        }

        int covered = 0, total = 0;
        for (var f = 0; f < Normals.Length; f++)
        {
            var n = Normals[f];
            var faceCentre = Vector3.Transform(n * 0.5f, world);
            var normal = Vector3.TransformNormal(n, world);
            if (Vector3.Dot(eye - faceCentre, normal) <= 0f)
            {
                continue;
            }
            var u = MathF.Abs(n.X) > 0f ? Vector3.UnitY : Vector3.UnitX;
            var v = Vector3.Cross(n, u);
            for (var i = 0; i < Samples; i++)
            {
                for (var j = 0; j < Samples; j++)
                {
                    var local = (n * 0.5f) + (u * (((i + 0.5f) / Samples) - 0.5f)) + (v * (((j + 0.5f) / Samples) - 0.5f));
                    total++;
                    covered += Covered(Vector3.Transform(local, world), eye) ? 1 : 0;
                }
            }
        }
        if (covered == 0 || total == 0)
        {
            return;
        }
        HiddenShare = (float)covered / total;
        Color = meshes[target].Color;
        Project(world, Camera.CreateView(eye, list.CameraForward, list.CameraUp), camera.Projection(aspect));
    }

    /// <summary>The inverse matrices of the cubes near the line from the cube to the eye: only they can hide it.</summary>
    private void CollectNear(List<MeshDraw> meshes, int target, Vector3 centre, Vector3 eye)
    {
        _near.Clear();
        var line = eye - centre;
        var length2 = line.LengthSquared();
        for (var i = 0; i < meshes.Count; i++)
        {
            var m = meshes[i];
            if (i == target || m.Mesh != MeshKind.Cube)
            {
                continue;
            }
            var p = m.World.Translation;
            var t = Math.Clamp(Vector3.Dot(p - centre, line) / length2, 0f, 1f);
            if (Vector3.DistanceSquared(p, centre + (line * t)) < Reach * Reach && Matrix4x4.Invert(m.World, out var inverse))
            {
                _near.Add(inverse);
            }
        }
    }

    private bool Covered(Vector3 point, Vector3 eye)
    {
        for (var i = 0; i < _near.Count; i++)
        {
            var inverse = _near[i];
            var a = Vector3.Transform(point, inverse);
            var b = Vector3.Transform(eye, inverse);
            if (SegmentHitsUnitBox(a, b - a))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Whether origin + t·direction for t in (0, 1] passes through the cube of side 1 about the origin.</summary>
    private static bool SegmentHitsUnitBox(Vector3 origin, Vector3 direction)
    {
        float enter = 1e-4f, leave = 1f;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o <= -0.5f || o >= 0.5f)
                {
                    return false;
                }
                continue;
            }
            var t0 = (-0.5f - o) / d;
            var t1 = (0.5f - o) / d;
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
            }
            enter = MathF.Max(enter, t0);
            leave = MathF.Min(leave, t1);
            if (enter >= leave)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The eight corners on the viewport and their convex hull (monotone chain), counter-clockwise on screen.</summary>
    private void Project(in Matrix4x4 world, in Matrix4x4 view, in Matrix4x4 projection)
    {
        var toClip = world * view * projection;
        for (var k = 0; k < 8; k++)
        {
            var corner = new Vector3((k & 1) - 0.5f, ((k >> 1) & 1) - 0.5f, ((k >> 2) & 1) - 0.5f);
            var clip = Vector4.Transform(new Vector4(corner, 1f), toClip);
            if (clip.W <= 0f)
            {
                return;
            }
            _points[k] = new Vector2(((clip.X / clip.W) + 1f) * 0.5f, (1f - (clip.Y / clip.W)) * 0.5f);
        }
        // Insertion sort by x, then y: eight points.
        for (var i = 1; i < 8; i++)
        {
            var p = _points[i];
            var j = i - 1;
            while (j >= 0 && (_points[j].X > p.X || (_points[j].X == p.X && _points[j].Y > p.Y)))
            {
                _points[j + 1] = _points[j];
                j--;
            }
            _points[j + 1] = p;
        }
        var count = 0;
        for (var i = 0; i < 8; i++)
        {
            while (count >= 2 && Cross(_hull[count - 2], _hull[count - 1], _points[i]) <= 0f)
            {
                count--;
            }
            _hull[count++] = _points[i];
        }
        var lower = count + 1;
        for (var i = 6; i >= 0; i--)
        {
            while (count >= lower && Cross(_hull[count - 2], _hull[count - 1], _points[i]) <= 0f)
            {
                count--;
            }
            _hull[count++] = _points[i];
        }
        OutlineCount = count - 1;
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => ((a.X - o.X) * (b.Y - o.Y)) - ((a.Y - o.Y) * (b.X - o.X));
}
