using System.Numerics;
using Cubefall.Platform.Core;

namespace Cubefall.Desktop.Rendering;

/// <summary>
/// The unit cube (edge 1, centred on its node) as the renderer draws it: eight corners, six quads wound
/// counter-clockwise seen from outside, twelve edges, and the light that shades each face by the way it
/// faces, so a structure reads as solid: tops brightest, the sides that face the camera darker.
/// </summary>
internal static class CubeGeometry
{
    /// <summary>Where the light comes from: mostly above, a little from the camera's side of the board.</summary>
    public static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.35f, 1f, -0.6f));

    public const float Ambient = 0.42f;

    /// <summary>Corner i has x, y, z positive where bits 1, 2, 4 of i are set.</summary>
    public static Vector3 LocalCorner(int i) => new((i & 1) != 0 ? 0.5f : -0.5f, (i & 2) != 0 ? 0.5f : -0.5f, (i & 4) != 0 ? 0.5f : -0.5f);

    /// <summary>Four corner indices per face, counter-clockwise around its outward normal.</summary>
    public static ReadOnlySpan<byte> FaceCorners =>
    [
        2, 6, 7, 3, // +y
        0, 1, 5, 4, // -y
        1, 3, 7, 5, // +x
        0, 4, 6, 2, // -x
        4, 5, 7, 6, // +z
        0, 2, 3, 1, // -z
    ];

    public static Vector3 LocalNormal(int face) => face switch
    {
        0 => Vector3.UnitY,
        1 => -Vector3.UnitY,
        2 => Vector3.UnitX,
        3 => -Vector3.UnitX,
        4 => Vector3.UnitZ,
        _ => -Vector3.UnitZ,
    };

    /// <summary>Pairs of corner indices, one pair per edge.</summary>
    public static ReadOnlySpan<byte> Edges =>
    [
        0, 1, 2, 3, 4, 5, 6, 7, // along x
        0, 2, 1, 3, 4, 6, 5, 7, // along y
        0, 4, 1, 5, 2, 6, 3, 7, // along z
    ];

    /// <summary>The two faces that meet at each edge of <see cref="Edges"/>, in the same order.</summary>
    public static ReadOnlySpan<byte> EdgeFaces =>
    [
        1, 5, 0, 5, 1, 4, 0, 4, // along x: -y/+y, then -z/+z
        3, 5, 2, 5, 3, 4, 2, 4, // along y: -x/+x, then -z/+z
        3, 1, 2, 1, 3, 0, 2, 0, // along z: -x/+x, then -y/+y
    ];

    /// <summary>
    /// Which faces of a cube placed by a world matrix show their outside to an eye at a point: bit f for
    /// face f. A face is seen when the eye lies beyond its plane; <paramref name="slack"/> (a fraction of
    /// the half side) also counts faces the eye sees almost edge-on from just inside. A flattened axis
    /// keeps both its faces, as it cannot tell which way they point.
    /// </summary>
    public static int FacesToward(in Matrix4x4 world, Vector3 eye, float slack = 0f)
    {
        var toCentre = world.Translation - eye;
        return AxisFaces(new Vector3(world.M11, world.M12, world.M13), toCentre, slack, 2)
            | AxisFaces(new Vector3(world.M21, world.M22, world.M23), toCentre, slack, 0)
            | AxisFaces(new Vector3(world.M31, world.M32, world.M33), toCentre, slack, 4);
    }

    private static int AxisFaces(Vector3 axis, Vector3 toCentre, float slack, int plusFace)
    {
        var both = 3 << plusFace;
        var lengthSquared = axis.LengthSquared();
        if (lengthSquared < 1e-12f)
        {
            return both;
        }
        // The face centres sit half an axis either side of the cube's centre.
        var along = Vector3.Dot(axis, toCentre);
        var half = 0.5f * lengthSquared * (1f - slack);
        return (along < -half ? 1 << plusFace : 0) | (along > half ? 2 << plusFace : 0);
    }

    /// <summary>The eight corners of a unit cube placed by a world matrix, grown by <paramref name="grow"/> about its centre.</summary>
    public static void WorldCorners(in Matrix4x4 world, Span<Vector3> corners, float grow = 1f)
    {
        for (var i = 0; i < 8; i++)
        {
            corners[i] = Vector3.Transform(LocalCorner(i) * grow, world);
        }
    }

    /// <summary>Brightness of a face with this world normal, from <see cref="Ambient"/> to 1.</summary>
    public static float Shade(Vector3 worldNormal)
    {
        var d = Vector3.Dot(worldNormal, LightDirection);
        return Ambient + (1f - Ambient) * MathF.Max(0f, d);
    }

    public static Vector3 WorldNormal(int face, in Matrix4x4 world)
    {
        var n = Vector3.TransformNormal(LocalNormal(face), world);
        var length = n.Length();
        return length > 1e-6f ? n / length : LocalNormal(face);
    }

    /// <summary>The world directions of the cube's own axes, unit length: the six face normals are these and their negatives.</summary>
    public static void WorldAxes(in Matrix4x4 world, out Vector3 x, out Vector3 y, out Vector3 z)
    {
        x = SafeNormalize(new Vector3(world.M11, world.M12, world.M13), Vector3.UnitX);
        y = SafeNormalize(new Vector3(world.M21, world.M22, world.M23), Vector3.UnitY);
        z = SafeNormalize(new Vector3(world.M31, world.M32, world.M33), Vector3.UnitZ);
    }

    /// <summary>The world normal of a face from the axes of <see cref="WorldAxes"/>.</summary>
    public static Vector3 FaceNormal(int face, Vector3 x, Vector3 y, Vector3 z) => face switch
    {
        0 => y,
        1 => -y,
        2 => x,
        3 => -x,
        4 => z,
        _ => -z,
    };

    private static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        var length = v.Length();
        return length > 1e-6f ? v / length : fallback;
    }

    /// <summary>The face that points most nearly straight up in the world: where the blocking mark goes.</summary>
    public static int TopFace(in Matrix4x4 world)
    {
        var best = 0;
        var bestY = float.NegativeInfinity;
        for (var f = 0; f < 6; f++)
        {
            var y = WorldNormal(f, world).Y;
            if (y > bestY)
            {
                bestY = y;
                best = f;
            }
        }
        return best;
    }

    /// <summary>
    /// The blocking mark on a face: a smaller square inset towards the face centre and lifted just off
    /// the face along its normal, so it wins the depth test against the face beneath it.
    /// </summary>
    public static void InsetQuad(ReadOnlySpan<Vector3> corners, int face, Vector3 worldNormal, float inset, float lift, Span<Vector3> quad)
    {
        var faceCorners = FaceCorners.Slice(face * 4, 4);
        var centre = Vector3.Zero;
        for (var i = 0; i < 4; i++)
        {
            centre += corners[faceCorners[i]];
        }
        centre *= 0.25f;
        for (var i = 0; i < 4; i++)
        {
            quad[i] = Vector3.Lerp(corners[faceCorners[i]], centre, inset) + worldNormal * lift;
        }
    }

    /// <summary>A colour scaled towards black, alpha kept.</summary>
    public static Color Scale(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    /// <summary>Whether a matrix mirrors space (negative scale), which flips the winding of every face.</summary>
    public static bool Mirrors(in Matrix4x4 world) => world.GetDeterminant() < 0f;
}
