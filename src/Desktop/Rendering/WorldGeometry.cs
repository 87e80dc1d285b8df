using System.Numerics;
using System.Runtime.InteropServices;
using Cubefall.Platform.Rendering;
using EngineColor = Cubefall.Platform.Core.Color;

namespace Cubefall.Desktop.Rendering;

/// <summary>
/// The vertices of a group of meshes (or of the 3D pass's particles), made on the CPU so the GPU gets
/// them in one upload: first the faces as triangles (solid meshes, then particles, then see-through
/// meshes, so blending shows what lies behind), then the edges as pairs of line ends. A solid cube
/// sends only the faces turned towards the eye; the faces turned away lie behind them. Of cubes lined
/// up on one grid, the faces two neighbours turn to each other are not sent, nor an edge both of whose
/// faces are hidden so: a full box sends its outside only. The array keeps its size, so a steady frame
/// allocates nothing. It never touches raylib, so it can be tested without a window.
/// </summary>
internal sealed class WorldGeometry
{
    /// <summary>Edges sit on a cube grown this much, so they win the depth test against its faces.</summary>
    public const float EdgeGrow = 1.004f;

    /// <summary>How far the blocking mark is inset from the edges of the top face, as a fraction towards its centre.</summary>
    public const float BlockingInset = 0.24f;

    public const int AllFaces = 0x3F;

    /// <summary>For edges, faces seen edge-on from up to this fraction of the half side inside their plane still count as seen.</summary>
    public const float EdgeSlack = 0.1f;

    private static readonly EngineColor CrossColor = new(0.12f, 0.02f, 0.02f, 1f);

    private readonly Vector3[] _corners = new Vector3[8];
    private readonly Vector3[] _quad = new Vector3[4];
    private readonly GridNeighbours _neighbours = new();
    private WorldVertex[] _vertices = new WorldVertex[4096];
    private int _count;
    private MeshDraw[] _builtMeshes = new MeshDraw[256];
    private ParticleDraw[] _builtParticles = new ParticleDraw[64];
    private int _builtMeshCount = -1;
    private int _builtParticleCount;
    private Vector3 _builtEye;

    /// <summary>Grows by one each time the vertices are made again; a frame that changes nothing keeps them.</summary>
    public int Revision { get; private set; }

    /// <summary>The vertices of this frame: <see cref="TriangleVertexCount"/> triangle corners, then the line ends.</summary>
    public ReadOnlySpan<WorldVertex> Vertices => _vertices.AsSpan(0, _count);

    public int TriangleVertexCount { get; private set; }

    /// <summary>The triangle corners of the solid meshes and the particles; the see-through faces follow them.</summary>
    public int OpaqueVertexCount { get; private set; }

    public int LineVertexCount => _count - TriangleVertexCount;

    /// <summary>Edges darker than the faces they bound, so a white structure still shows its cubes.</summary>
    public static EngineColor EdgeColor(EngineColor c) => CubeGeometry.Scale(c, 0.32f).WithAlpha(1f);

    public void Build(SceneDrawList list) =>
        Build(CollectionsMarshal.AsSpan(list.Meshes), CollectionsMarshal.AsSpan(list.Particles), list.CameraPosition);

    /// <summary>
    /// The vertices for these meshes and particles seen from an eye at <paramref name="eye"/>. When they
    /// and the eye are what the last build had, byte for byte (a board at rest), the vertices are kept.
    /// </summary>
    public void Build(ReadOnlySpan<MeshDraw> meshes, ReadOnlySpan<ParticleDraw> particles, Vector3 eye)
    {
        if (eye == _builtEye && meshes.Length == _builtMeshCount && particles.Length == _builtParticleCount
            && MemoryMarshal.AsBytes(meshes).SequenceEqual(MemoryMarshal.AsBytes(_builtMeshes.AsSpan(0, _builtMeshCount)))
            && MemoryMarshal.AsBytes(particles).SequenceEqual(MemoryMarshal.AsBytes(_builtParticles.AsSpan(0, _builtParticleCount))))
        {
            return;
        }
        Remember(meshes, particles, eye);
        Revision++;
        _count = 0;
        _neighbours.Find(meshes);
        var shared = _neighbours.Shared;
        for (var i = 0; i < meshes.Length; i++)
        {
            if (meshes[i].Color.A >= 0.999f)
            {
                Faces(meshes[i], eye, shared[i]);
            }
        }
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var cube = new MeshDraw
            {
                World = Matrix4x4.CreateScale(p.Size) * Matrix4x4.CreateTranslation(p.Position),
                Color = p.Color,
                Mesh = MeshKind.Cube,
            };
            Faces(cube, eye, 0);
        }
        OpaqueVertexCount = _count;
        for (var i = 0; i < meshes.Length; i++)
        {
            if (meshes[i].Color.A < 0.999f)
            {
                Faces(meshes[i], eye, 0);
            }
        }
        TriangleVertexCount = _count;
        for (var i = 0; i < meshes.Length; i++)
        {
            Edges(meshes[i], eye, shared[i]);
        }
    }

    private void Remember(ReadOnlySpan<MeshDraw> meshes, ReadOnlySpan<ParticleDraw> particles, Vector3 eye)
    {
        if (_builtMeshes.Length < meshes.Length)
        {
            _builtMeshes = new MeshDraw[Math.Max(meshes.Length, _builtMeshes.Length * 2)];
        }
        if (_builtParticles.Length < particles.Length)
        {
            _builtParticles = new ParticleDraw[Math.Max(particles.Length, _builtParticles.Length * 2)];
        }
        meshes.CopyTo(_builtMeshes);
        particles.CopyTo(_builtParticles);
        _builtMeshCount = meshes.Length;
        _builtParticleCount = particles.Length;
        _builtEye = eye;
    }

    /// <summary>
    /// The faces of a cube the eye can see: of a solid cube those turned towards the eye, as its own near
    /// faces cover the rest; of a see-through one all six. An eye inside a cube sees all six too.
    /// </summary>
    public static int ShownFaces(in MeshDraw m, Vector3 eye, float slack = 0f)
    {
        if (m.Color.A < 0.999f)
        {
            return AllFaces;
        }
        var shown = CubeGeometry.FacesToward(m.World, eye, slack);
        return shown == 0 ? AllFaces : shown;
    }

    /// <param name="hidden">Faces that touch a neighbour on the grid (bit f for face f): never seen.</param>
    private void Faces(in MeshDraw m, Vector3 eye, int hidden)
    {
        if (m.Mesh == MeshKind.Arrow)
        {
            ArrowFaces(m);
            return;
        }
        var shown = ShownFaces(m, eye) & ~hidden;
        CubeGeometry.WorldCorners(m.World, _corners);
        var mirror = CubeGeometry.Mirrors(m.World);
        var faces = CubeGeometry.FaceCorners;
        CubeGeometry.WorldAxes(m.World, out var ax, out var ay, out var az);
        for (var f = 0; f < 6; f++)
        {
            if ((shown & (1 << f)) == 0)
            {
                continue;
            }
            var n = CubeGeometry.FaceNormal(f, ax, ay, az);
            var color = CubeGeometry.Scale(m.Color, CubeGeometry.Shade(n));
            Quad(_corners[faces[f * 4]], _corners[faces[f * 4 + 1]], _corners[faces[f * 4 + 2]], _corners[faces[f * 4 + 3]], mirror, color);
        }
        if (m.Blocking)
        {
            var top = CubeGeometry.TopFace(m.World);
            if ((shown & (1 << top)) != 0)
            {
                var n = CubeGeometry.WorldNormal(top, m.World);
                CubeGeometry.InsetQuad(_corners, top, n, BlockingInset, 0.004f, _quad);
                Quad(_quad[0], _quad[1], _quad[2], _quad[3], mirror, CubeGeometry.Scale(m.Color, CubeGeometry.Shade(n) * 0.5f));
            }
        }
    }

    private void ArrowFaces(in MeshDraw m)
    {
        // A flat arrow lying on the top of the cube its node stands in, pointing along local +z; both sides drawn.
        const float y = 0.52f;
        var w = m.World;
        var s0 = Vector3.Transform(new Vector3(-0.1f, y, -0.38f), w);
        var s1 = Vector3.Transform(new Vector3(0.1f, y, -0.38f), w);
        var s2 = Vector3.Transform(new Vector3(0.1f, y, 0.04f), w);
        var s3 = Vector3.Transform(new Vector3(-0.1f, y, 0.04f), w);
        var h0 = Vector3.Transform(new Vector3(-0.28f, y, 0.04f), w);
        var h1 = Vector3.Transform(new Vector3(0.28f, y, 0.04f), w);
        var tip = Vector3.Transform(new Vector3(0f, y, 0.44f), w);
        Quad(s0, s3, s2, s1, false, m.Color);
        Quad(s0, s1, s2, s3, false, m.Color);
        Quad(h0, tip, h1, h1, false, m.Color);
        Quad(h0, h1, tip, tip, false, m.Color);
    }

    private void Edges(in MeshDraw m, Vector3 eye, int hidden)
    {
        if (m.Mesh == MeshKind.Arrow)
        {
            return;
        }
        // An edge between two faces turned away lies behind the cube. One whose face the eye sees almost
        // edge-on may be part of the outline, so the test leaves some slack. An edge between two faces
        // that touch neighbours lies inside the structure. One face touching a neighbour still leaves
        // the edge on the seam, where it shows the cubes apart.
        var shown = ShownFaces(m, eye, EdgeSlack) & ~hidden;
        CubeGeometry.WorldCorners(m.World, _corners, EdgeGrow);
        var edges = CubeGeometry.Edges;
        var edgeFaces = CubeGeometry.EdgeFaces;
        var color = EdgeColor(m.Color);
        for (var e = 0; e < 12; e++)
        {
            if ((shown & ((1 << edgeFaces[e * 2]) | (1 << edgeFaces[e * 2 + 1]))) != 0)
            {
                Line(_corners[edges[e * 2]], _corners[edges[e * 2 + 1]], color);
            }
        }
        var top = m.Blocking ? CubeGeometry.TopFace(m.World) : -1;
        if (top >= 0 && (shown & (1 << top)) != 0)
        {
            // A cross over the dark inset: the second cue, readable without telling red from white.
            CubeGeometry.WorldCorners(m.World, _corners);
            var n = CubeGeometry.WorldNormal(top, m.World);
            CubeGeometry.InsetQuad(_corners, top, n, BlockingInset, 0.008f, _quad);
            Line(_quad[0], _quad[2], CrossColor);
            Line(_quad[1], _quad[3], CrossColor);
        }
    }

    /// <summary>A quad as two triangles, a-b-c and a-c-d; reversed (d-c-b, d-b-a) under a mirroring matrix.</summary>
    private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, bool reverse, EngineColor color)
    {
        if (reverse)
        {
            (a, b, c, d) = (d, c, b, a);
        }
        Reserve(6);
        var r = RlColor.ToByte(color.R);
        var g = RlColor.ToByte(color.G);
        var bl = RlColor.ToByte(color.B);
        var al = RlColor.ToByte(color.A);
        Put(a, r, g, bl, al);
        Put(b, r, g, bl, al);
        Put(c, r, g, bl, al);
        Put(a, r, g, bl, al);
        Put(c, r, g, bl, al);
        Put(d, r, g, bl, al);
    }

    private void Line(Vector3 a, Vector3 b, EngineColor color)
    {
        Reserve(2);
        var r = RlColor.ToByte(color.R);
        var g = RlColor.ToByte(color.G);
        var bl = RlColor.ToByte(color.B);
        var al = RlColor.ToByte(color.A);
        Put(a, r, g, bl, al);
        Put(b, r, g, bl, al);
    }

    private void Put(Vector3 p, byte r, byte g, byte b, byte a)
    {
        ref var v = ref _vertices[_count++];
        v.Position = p;
        v.R = r;
        v.G = g;
        v.B = b;
        v.A = a;
    }

    private void Reserve(int more)
    {
        if (_count + more > _vertices.Length)
        {
            Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, _count + more));
        }
    }
}
