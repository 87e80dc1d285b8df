using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Cubefall.Desktop.Rendering;

/// <summary>
/// Sends a frame's <see cref="WorldGeometry"/> to GL in one buffer upload and two draws (triangles,
/// then lines) with raylib's default shader, the one its batch draws with, so the picture is the same
/// as vertex-by-vertex through rlgl at a fraction of the calls. rlgl has no call that draws lines from
/// a buffer; raylib's GL loader exports the glDrawArrays it found, and the lines go through that. Where
/// a raylib build does not export it, the lines go through rlgl's batch instead.
/// </summary>
internal sealed unsafe class WorldBatch : IDisposable
{
    // GL_LINES and RL_LINES are the same number.
    private const int Lines = 0x0001;

    private delegate* unmanaged<int, int, int, void> _drawArrays;
    private bool _looked;
    private WorldGeometry? _sentFrom;
    private int _sentRevision;
    private uint _vao;
    private uint _vbo;
    private int _capacity;

    /// <summary>Draws the vertices with this model-view-projection matrix (raylib's layout); depth test and viewport as set.</summary>
    public void Draw(WorldGeometry geometry, Matrix4x4 mvp)
    {
        var vertices = geometry.Vertices;
        if (vertices.IsEmpty)
        {
            return;
        }
        if (!_looked)
        {
            // Only once there is a GL context: glad fills its variables when the window opens.
            _drawArrays = FindDrawArrays();
            _looked = true;
        }
        var locs = Rlgl.GetShaderLocsDefault();
        EnsureBuffer(vertices.Length, locs);
        // A board at rest keeps its vertices frame after frame; the buffer still holds them.
        if (!ReferenceEquals(geometry, _sentFrom) || geometry.Revision != _sentRevision)
        {
            fixed (WorldVertex* data = vertices)
            {
                Rlgl.UpdateVertexBuffer(_vbo, data, vertices.Length * WorldVertex.Size, 0);
            }
            _sentFrom = geometry;
            _sentRevision = geometry.Revision;
        }

        Rlgl.EnableShader(Rlgl.GetShaderIdDefault());
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        // The shader multiplies by a texture and a diffuse colour: white, as rlgl's batch sets them.
        var white = Vector4.One;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        var unit = 0;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapDiffuse], &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(Rlgl.GetTextureIdDefault());
        Rlgl.EnableVertexArray(_vao);
        var texcoord = Vector2.Zero;
        Rlgl.SetVertexAttributeDefault(locs[(int)ShaderLocationIndex.VertexTexcoord01], &texcoord, (int)ShaderAttributeDataType.Vec2, 2);

        if (geometry.TriangleVertexCount > 0)
        {
            Rlgl.DrawVertexArray(0, geometry.TriangleVertexCount);
        }
        var lines = geometry.LineVertexCount;
        if (lines > 0 && _drawArrays != null)
        {
            _drawArrays(Lines, geometry.TriangleVertexCount, lines);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();

        if (lines > 0 && _drawArrays == null)
        {
            BatchLines(vertices[geometry.TriangleVertexCount..]);
        }
    }

    /// <summary>The lines vertex by vertex through rlgl's batch, flushed at once (its matrices must be the ones of this pass).</summary>
    private static void BatchLines(ReadOnlySpan<WorldVertex> lines)
    {
        for (var i = 0; i + 1 < lines.Length; i += 2)
        {
            Rlgl.CheckRenderBatchLimit(2);
            Rlgl.Begin(Lines);
            var a = lines[i];
            var b = lines[i + 1];
            Rlgl.Color4ub(a.R, a.G, a.B, a.A);
            Rlgl.Vertex3f(a.Position.X, a.Position.Y, a.Position.Z);
            Rlgl.Vertex3f(b.Position.X, b.Position.Y, b.Position.Z);
            Rlgl.End();
        }
        Rlgl.DrawRenderBatchActive();
    }

    private void EnsureBuffer(int vertices, int* locs)
    {
        if (vertices <= _capacity)
        {
            return;
        }
        Release();
        _capacity = Math.Max(4096, Math.Max(vertices, _capacity * 2));
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(null, _capacity * WorldVertex.Size, true);
        var position = (uint)locs[(int)ShaderLocationIndex.VertexPosition];
        var color = (uint)locs[(int)ShaderLocationIndex.VertexColor];
        Rlgl.SetVertexAttribute(position, 3, Rlgl.FLOAT, false, WorldVertex.Size, 0);
        Rlgl.EnableVertexAttribute(position);
        Rlgl.SetVertexAttribute(color, 4, Rlgl.UNSIGNED_BYTE, true, WorldVertex.Size, WorldVertex.ColorOffset);
        Rlgl.EnableVertexAttribute(color);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    private void Release()
    {
        if (_vao != 0)
        {
            Rlgl.UnloadVertexArray(_vao);
            _vao = 0;
        }
        if (_vbo != 0)
        {
            Rlgl.UnloadVertexBuffer(_vbo);
            _vbo = 0;
        }
        _capacity = 0;
        _sentFrom = null;
    }

    private static delegate* unmanaged<int, int, int, void> FindDrawArrays()
    {
        // glad keeps each GL entry point in an exported variable; read the one raylib loaded.
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)
            && NativeLibrary.TryGetExport(library, "glad_glDrawArrays", out var slot))
        {
            return (delegate* unmanaged<int, int, int, void>)Marshal.ReadIntPtr(slot);
        }
        return null;
    }

    public void Dispose() => Release();
}
