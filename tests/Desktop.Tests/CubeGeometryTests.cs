using System.Numerics;
using Cubefall.Desktop.Rendering;

namespace Cubefall.Desktop.Tests;

public sealed class CubeGeometryTests
{
    public static TheoryData<int> Faces => new() { 0, 1, 2, 3, 4, 5 };

    [Theory]
    [MemberData(nameof(Faces))]
    public void EachFaceIsWoundCounterClockwiseSeenFromOutside(int face)
    {
        // raylib culls back faces, so a face wound the wrong way would vanish.
        var f = CubeGeometry.FaceCorners.Slice(face * 4, 4);
        var a = CubeGeometry.LocalCorner(f[0]);
        var b = CubeGeometry.LocalCorner(f[1]);
        var c = CubeGeometry.LocalCorner(f[2]);
        var d = CubeGeometry.LocalCorner(f[3]);
        var n = CubeGeometry.LocalNormal(face);
        Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), n) > 0f);
        Assert.True(Vector3.Dot(Vector3.Cross(c - a, d - a), n) > 0f);
        // All four corners lie on the side the normal points to.
        Assert.All(new[] { a, b, c, d }, p => Assert.Equal(0.5f, Vector3.Dot(p, n), 5));
    }

    [Fact]
    public void EdgesJoinCornersOneStepApart()
    {
        var edges = CubeGeometry.Edges;
        var seen = new HashSet<(int, int)>();
        for (var e = 0; e < 12; e++)
        {
            var d = CubeGeometry.LocalCorner(edges[e * 2]) - CubeGeometry.LocalCorner(edges[e * 2 + 1]);
            Assert.Equal(1f, d.Length(), 5);
            Assert.True(seen.Add((Math.Min(edges[e * 2], edges[e * 2 + 1]), Math.Max(edges[e * 2], edges[e * 2 + 1]))));
        }
    }

    [Fact]
    public void TopsAreLightestAndTheSidesTheCameraSeesDiffer()
    {
        var top = CubeGeometry.Shade(Vector3.UnitY);
        var nearSide = CubeGeometry.Shade(-Vector3.UnitZ);
        var otherSide = CubeGeometry.Shade(-Vector3.UnitX);
        var bottom = CubeGeometry.Shade(-Vector3.UnitY);
        Assert.True(top > nearSide && nearSide > otherSide && otherSide > bottom, $"{top} {nearSide} {otherSide} {bottom}");
        Assert.True(otherSide - bottom > 0.05f && nearSide - otherSide > 0.05f, "neighbouring faces must read apart");
        Assert.Equal(CubeGeometry.Ambient, bottom, 5);
        Assert.True(top <= 1f);
    }

    [Fact]
    public void TheBlockingMarkGoesOnWhateverFacesUpAndSitsInsideItJustAbove()
    {
        Assert.Equal(0, CubeGeometry.TopFace(Matrix4x4.Identity));
        // Tipped a quarter turn about z, the cube's -x face looks up.
        var tipped = Matrix4x4.CreateRotationZ(-MathF.PI / 2f) * Matrix4x4.CreateTranslation(3f, 1f, 0f);
        var top = CubeGeometry.TopFace(tipped);
        Assert.Equal(3, top);

        Span<Vector3> corners = stackalloc Vector3[8];
        Span<Vector3> quad = stackalloc Vector3[4];
        CubeGeometry.WorldCorners(tipped, corners);
        var n = CubeGeometry.WorldNormal(top, tipped);
        CubeGeometry.InsetQuad(corners, top, n, 0.25f, 0.01f, quad);
        foreach (var p in quad)
        {
            Assert.Equal(1.5f + 0.01f, p.Y, 4);
            Assert.InRange(p.X, 3f - 0.376f, 3f + 0.376f);
            Assert.InRange(p.Z, -0.376f, 0.376f);
        }
    }

    [Fact]
    public void MirroringIsDetectedSoWindingCanBeFlipped()
    {
        Assert.False(CubeGeometry.Mirrors(Matrix4x4.CreateScale(2f)));
        Assert.True(CubeGeometry.Mirrors(Matrix4x4.CreateScale(-1f, 1f, 1f)));
    }

    [Fact]
    public void FaceNormalsFromTheAxesMatchTheTransformedNormals()
    {
        var world = Matrix4x4.CreateScale(1.5f, 0.5f, 2f) * Matrix4x4.CreateFromYawPitchRoll(0.4f, -0.7f, 1.1f) * Matrix4x4.CreateTranslation(1f, 2f, 3f);
        CubeGeometry.WorldAxes(world, out var x, out var y, out var z);
        for (var f = 0; f < 6; f++)
        {
            var expected = CubeGeometry.WorldNormal(f, world);
            Assert.True(Vector3.Distance(expected, CubeGeometry.FaceNormal(f, x, y, z)) < 1e-5f, "face " + f);
        }
    }

    [Fact]
    public void EachEdgeIsNamedWithTheTwoFacesThatMeetThere()
    {
        var edges = CubeGeometry.Edges;
        var edgeFaces = CubeGeometry.EdgeFaces;
        for (var e = 0; e < 12; e++)
        {
            Assert.NotEqual(edgeFaces[e * 2], edgeFaces[e * 2 + 1]);
            for (var side = 0; side < 2; side++)
            {
                var face = CubeGeometry.FaceCorners.Slice(edgeFaces[e * 2 + side] * 4, 4);
                Assert.True(face.Contains(edges[e * 2]) && face.Contains(edges[e * 2 + 1]), $"edge {e} is not on face {edgeFaces[e * 2 + side]}");
            }
        }
    }

    public static TheoryData<Matrix4x4, Vector3, float, int> Eyes => new()
    {
        // world, eye, slack, faces seen (bit f for face f: +y -y +x -x +z -z)
        { Matrix4x4.Identity, new Vector3(3f, 4f, 5f), 0f, 0b010101 },
        { Matrix4x4.Identity, new Vector3(-3f, -4f, -5f), 0f, 0b101010 },
        { Matrix4x4.Identity, new Vector3(0f, 0f, -5f), 0f, 0b100000 },
        { Matrix4x4.Identity, new Vector3(0.45f, 0f, -5f), 0f, 0b100000 },
        { Matrix4x4.Identity, new Vector3(0.46f, 0f, -5f), 0.1f, 0b100100 },
        { Matrix4x4.Identity, new Vector3(0.1f, 0.1f, 0.1f), 0f, 0 },
        // Moved and doubled: the faces sit one unit either side of (10, 0, 0).
        { Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(10f, 0f, 0f), new Vector3(10.9f, 5f, 0f), 0f, 0b000001 },
        { Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(10f, 0f, 0f), new Vector3(11.1f, 5f, 0f), 0f, 0b000101 },
        // A quarter turn about y carries local +x to world -z, so the eye on world -z sees the local +x face.
        { Matrix4x4.CreateRotationY(MathF.PI / 2f), new Vector3(0f, 0f, -5f), 0f, 0b000100 },
        // Mirrored in x: the local +x face now faces world -x.
        { Matrix4x4.CreateScale(-1f, 1f, 1f), new Vector3(-5f, 0f, 0f), 0f, 0b000100 },
        // Flattened along y: no way to tell which way the top and bottom face, so both count.
        { Matrix4x4.CreateScale(1f, 0f, 1f), new Vector3(0f, 0f, 5f), 0f, 0b010011 },
    };

    [Theory]
    [MemberData(nameof(Eyes))]
    public void FacesTowardTheEyeAreThoseWhosePlaneItLiesBeyond(Matrix4x4 world, Vector3 eye, float slack, int faces)
    {
        Assert.Equal(faces, CubeGeometry.FacesToward(world, eye, slack));
    }
}
