/*
 * Builds vertices from a few cubes and particles and checks their number, place, colour and order.
 * Vertices holds the triangles first and the lines after them, with TriangleVertexCount as the
 * border, and the tests cut the buffer there. Faces are compared as bit masks, which FacesOf works
 * out from the positions alone. Tests that build twice rely on the state the geometry keeps
 * between calls, namely its revision and its grown array.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Cubefall.Desktop.Rendering;
using Cubefall.Platform.Core;
using Cubefall.Platform.Rendering;

namespace Cubefall.Desktop.Tests;

/// <summary>The vertices of the 3D pass for a unit cube at the origin, seen from different eyes.</summary>
public sealed class WorldGeometryTests
{
    /// <summary>
    /// The bit of a face is its index in CubeGeometry.LocalNormal, so the order here must follow
    /// that method. The top, +x and +z faces together are 1 + 4 + 16 = 21.
    /// </summary>
    private const int PlusY = 1 << 0, MinusY = 1 << 1, PlusX = 1 << 2, MinusX = 1 << 3, PlusZ = 1 << 4, MinusZ = 1 << 5;

    /// <summary>
    /// xUnit makes a new instance of the class for each case, so every case starts with a geometry
    /// that has built nothing.
    /// </summary>
    private readonly WorldGeometry _geometry = new();

    private static MeshDraw Cube(Color color, bool blocking = false, Vector3 at = default) =>
        new() { World = Matrix4x4.CreateTranslation(at), Color = color, Mesh = MeshKind.Cube, Blocking = blocking };

    /// <summary>
    /// Sliced anew at each read, because a build can change the count and replace the array behind
    /// it.
    /// </summary>
    private ReadOnlySpan<WorldVertex> Triangles => _geometry.Vertices[.._geometry.TriangleVertexCount];

    /// <summary>The faces of the cube at the origin the triangles lie in: bit f for face f.</summary>
    private static int FacesOf(ReadOnlySpan<WorldVertex> triangles)
    {
        var faces = 0;
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            for (var f = 0; f < 6; f++)
            {
                var n = CubeGeometry.LocalNormal(f);
                // All three corners must lie half a unit out along the normal. One corner is not
                // enough: (0.5, 0.5, 0.5) lies in three faces at once.
                if (MathF.Abs(Vector3.Dot(triangles[t].Position, n) - 0.5f) < 1e-5f
                    && MathF.Abs(Vector3.Dot(triangles[t + 1].Position, n) - 0.5f) < 1e-5f
                    && MathF.Abs(Vector3.Dot(triangles[t + 2].Position, n) - 0.5f) < 1e-5f)
                {
                    faces |= 1 << f;
                }
            }
        }
        return faces;
    }

    /// <summary>
    /// Edges shared by two seen faces count once: three faces give 3 * 4 - 3 = 9, two give 8 - 1 =
    /// 7, and all six give 24 - 12 = 12. In the row just inside the +x plane, top and front give 7
    /// and the two further edges of +x make 9.
    /// </summary>
    public static TheoryData<Vector3, int, int> Eyes => new()
    {
        // eye, faces sent, edges sent
        { new Vector3(5f, 6f, 7f), PlusX | PlusY | PlusZ, 9 },
        { new Vector3(-5f, -6f, 7f), MinusX | MinusY | PlusZ, 9 },
        { new Vector3(4f, 0.2f, -3f), PlusX | MinusZ, 7 },
        // Straight above: the top alone, outlined by its four edges; the upright edges lie behind it.
        { new Vector3(0f, 8f, 0f), PlusY, 4 },
        // Just inside the +x plane: +x is turned away, but seen so nearly edge-on that its edges stay.
        { new Vector3(0.48f, 5f, 5f), PlusY | PlusZ, 9 },
        // From inside the cube every face shows its inside.
        { new Vector3(0.1f, 0f, -0.2f), 0x3F, 12 },
    };

    [Theory]
    [MemberData(nameof(Eyes))]
    public void ASolidCubeSendsTheFacesTurnedToTheEyeAndTheEdgesThatCanShow(Vector3 eye, int faces, int edges)
    {
        _geometry.Build([Cube(Color.White)], [], eye);

        // Each face is two triangles, so three faces need 18 vertices. The mask below can't tell a
        // face sent twice from one sent once; this count can.
        Assert.Equal(System.Numerics.BitOperations.PopCount((uint)faces) * 6, _geometry.TriangleVertexCount);
        Assert.Equal(faces, FacesOf(Triangles));
        Assert.Equal(edges * 2, _geometry.LineVertexCount);
    }

    [Fact]
    public void ASeeThroughCubeSendsAllItsFacesAndEdges()
    {
        _geometry.Build([Cube(new Color(1f, 1f, 1f, 0.5f))], [], new Vector3(5f, 6f, 7f));

        // Six faces of 6 vertices make 36 and twelve edges of 2 make 24, although this eye sees
        // only three sides of a solid cube.
        Assert.Equal(36, _geometry.TriangleVertexCount);
        Assert.Equal(0x3F, FacesOf(Triangles));
        Assert.Equal(24, _geometry.LineVertexCount);
    }

    [Fact]
    public void FacesAreShadedByTheWayTheyFaceAndEdgesAreDarker()
    {
        var grey = new Color(0.8f, 0.6f, 0.4f, 1f);
        // From straight above only the top is sent, so all the triangles must have one and the
        // same shade.
        _geometry.Build([Cube(grey)], [], new Vector3(0f, 8f, 0f));

        var top = CubeGeometry.Scale(grey, CubeGeometry.Shade(Vector3.UnitY));
        foreach (var v in Triangles)
        {
            Assert.Equal((RlColor.ToByte(top.R), RlColor.ToByte(top.G), RlColor.ToByte(top.B), (byte)255), (v.R, v.G, v.B, v.A));
        }
        var edge = RlColor.From(WorldGeometry.EdgeColor(grey));
        // The first vertex after the triangles is the first one of the lines.
        var line = _geometry.Vertices[_geometry.TriangleVertexCount];
        Assert.Equal((edge.R, edge.G, edge.B, edge.A), (line.R, line.G, line.B, line.A));
    }

    [Fact]
    public void SolidFacesComeFirstThenParticlesThenSeeThroughFaces()
    {
        var glass = Cube(new Color(0f, 0f, 1f, 0.5f), at: new Vector3(3f, 0f, 0f));
        var solid = Cube(Color.White);
        var spark = new ParticleDraw { Position = new Vector3(0f, 3f, 0f), Size = 0.2f, Color = new Color(1f, 0f, 0f, 1f) };
        // The glass cube is passed before the solid one, so the expected order can't come from the
        // input's order.
        _geometry.Build([glass, solid], [spark], new Vector3(5f, 6f, 7f));

        // White, red and blue faces in that order, each in one run.
        var order = new List<char>();
        foreach (var v in Triangles)
        {
            // Shading changes how bright a channel is but leaves zero at zero, so the kinds are
            // told apart by their zero channels. Blue has to be tested first, as its green is zero
            // too.
            var kind = v.B > 0 && v.R == 0 ? 'b' : v.G == 0 ? 'r' : 'w';
            // Notes a kind only where it changes, so faces that were mixed would give a longer
            // string such as "wrbw".
            if (order.Count == 0 || order[^1] != kind)
            {
                order.Add(kind);
            }
        }
        Assert.Equal("wrb", new string([.. order]));
    }

    [Theory]
    [InlineData(8f, true)]
    [InlineData(-8f, false)]
    public void TheBlockingMarkAndCrossAreSentOnlyWhenTheTopShows(float eyeY, bool marked)
    {
        var eye = new Vector3(0.3f, eyeY, 0.2f);
        _geometry.Build([Cube(Color.White)], [], eye);
        // Both counts are kept now because the next build overwrites them. The mark adds one
        // square of 6 vertices and the cross two lines of 4.
        var plainTriangles = _geometry.TriangleVertexCount;
        var plainLines = _geometry.LineVertexCount;

        _geometry.Build([Cube(Color.White, blocking: true)], [], eye);

        Assert.Equal(plainTriangles + (marked ? 6 : 0), _geometry.TriangleVertexCount);
        Assert.Equal(plainLines + (marked ? 4 : 0), _geometry.LineVertexCount);
    }

    [Theory]
    [InlineData("nothing", false)]
    [InlineData("eye", true)]
    [InlineData("moved", true)]
    [InlineData("colour", true)]
    [InlineData("blocking", true)]
    [InlineData("added", true)]
    [InlineData("particle", true)]
    public void TheVerticesAreMadeAgainOnlyWhenSomethingChanged(string change, bool remade)
    {
        var eye = new Vector3(5f, 6f, 7f);
        var spark = new ParticleDraw { Position = new Vector3(0f, 3f, 0f), Size = 0.2f, Color = Color.White };
        _geometry.Build([Cube(Color.White), Cube(Color.White, at: new Vector3(2f, 0f, 0f))], [spark], eye);
        var revision = _geometry.Revision;
        // Copied, since Vertices looks into memory that the next build may write over.
        var before = _geometry.Vertices.ToArray();

        // New arrays with equal values, so "nothing" passes only if the geometry compares contents
        // and not array references.
        MeshDraw[] meshes = [Cube(Color.White), Cube(Color.White, at: new Vector3(2f, 0f, 0f))];
        ParticleDraw[] particles = [spark];
        switch (change)
        {
            case "eye":
                // Round to the other side: -x shows instead of +x.
                eye.X = -eye.X;
                break;
            case "moved":
                // M41 is the x part of the translation, changed in place in the array's element.
                meshes[1].World.M41 += 0.25f;
                break;
            case "colour":
                meshes[0].Color = new Color(0.5f, 0.5f, 0.5f, 1f);
                break;
            case "blocking":
                meshes[0].Blocking = true;
                break;
            case "added":
                meshes = [.. meshes, Cube(Color.White, at: new Vector3(0f, 0f, 2f))];
                break;
            case "particle":
                particles[0].Size = 0.15f;
                break;
        }
        _geometry.Build(meshes, particles, eye);

        Assert.Equal(remade, _geometry.Revision != revision);
        // SequenceEqual is also false when the lengths differ, as they do once a cube is added.
        Assert.Equal(!remade, _geometry.Vertices.SequenceEqual(before, VertexComparer.Instance));
    }

    /// <summary>
    /// Compares positions exactly, without a tolerance, since vertices that were not made again
    /// must be the very same.
    /// </summary>
    private sealed class VertexComparer : IEqualityComparer<WorldVertex>
    {
        public static readonly VertexComparer Instance = new();

        public bool Equals(WorldVertex a, WorldVertex b) => a.Position == b.Position && (a.R, a.G, a.B, a.A) == (b.R, b.G, b.B, b.A);

        /// <summary>
        /// Equal vertices have equal positions, so leaving the colour out keeps the hash consistent
        /// with Equals.
        /// </summary>
        public int GetHashCode(WorldVertex v) => v.Position.GetHashCode();
    }

    [Fact]
    public void AVertexIsLaidOutAsTheGlBufferReadsIt()
    {
        // The buffer's attributes are set up with this stride and the colour at this offset.
        Assert.Equal(WorldVertex.Size, Unsafe.SizeOf<WorldVertex>());
        Assert.Equal(WorldVertex.ColorOffset, (int)Marshal.OffsetOf<WorldVertex>(nameof(WorldVertex.R)));
        // R at the offset and A three bytes on leave room for just the four colour bytes in a row.
        Assert.Equal(WorldVertex.ColorOffset + 3, (int)Marshal.OffsetOf<WorldVertex>(nameof(WorldVertex.A)));
    }

    [Fact]
    public void ASteadyFrameAllocatesNothing()
    {
        var meshes = new MeshDraw[200];
        for (var i = 0; i < meshes.Length; i++)
        {
            // Lays the cubes out ten to a row, with cube 57 at (7, 5), and marks every fifth as
            // blocking.
            meshes[i] = Cube(Color.White, blocking: i % 5 == 0, at: new Vector3(i % 10, i / 10, 0f));
        }
        var eye = new Vector3(-6f, 7f, -6f);
        // This first build grows the arrays, so it has to happen before the bytes are counted.
        _geometry.Build(meshes, [], eye);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            _geometry.Build(meshes, [], eye);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // A cube showing three faces and nine edges sends 18 + 18 = 36 vertices, so 200 such cubes
        // pass 4096 with room to spare.
        Assert.True(_geometry.Vertices.Length > 4096, "the test should make the array grow past its first size");
    }
}
