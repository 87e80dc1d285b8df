using System.Numerics;
using Raylib_cs;

namespace Cubefall.Desktop.Rendering;

/// <summary>
/// Sends the 3D pass to GL with raylib's default shader, the one its batch draws with, so the picture
/// is the same as vertex-by-vertex through rlgl at a fraction of the calls. Each geometry of the pass
/// has a buffer of its own that is uploaded only when its vertices were made again: a structure at rest
/// stays on the GPU. The draws go in the pass's order over all groups: solid faces and particles, then
/// see-through faces, then the edges. rlgl has no call that draws lines from a buffer; raylib's GL
/// loader exports the glDrawArrays it found, and the lines go through that. Where a raylib build does
/// not export it, the lines go through rlgl's batch instead.
/// </summary>
internal sealed unsafe class WorldBatch : IDisposable
{
    // GL_LINES and RL_LINES are the same number.
    private const int Lines = 0x0001;

    private delegate* unmanaged<int, int, int, void> _drawArrays;
    private bool _looked;
    private Buffer[] _buffers = new Buffer[8];

    /// <summary>Vertex uploads since the batch was made: one per geometry whose vertices changed.</summary>
    public int Uploads { get; private set; }

    private struct Buffer
    {
        public uint Vao;
        public uint Vbo;
        public int Capacity;
        public WorldGeometry? SentFrom;
        public int SentRevision;
    }

    /// <summary>Draws the pass with this model-view-projection matrix (raylib's layout); depth test and viewport as set.</summary>
    public void Draw(WorldPass pass, Matrix4x4 mvp)
    {
        if (!_looked)
        {
            // Only once there is a GL context: glad fills its variables when the window opens.
            _drawArrays = FindDrawArrays();
            _looked = true;
        }
        if (_buffers.Length < pass.SlotCount + 1)
        {
            Array.Resize(ref _buffers, Math.Max(pass.SlotCount + 1, _buffers.Length * 2));
        }
        var locs = Rlgl.GetShaderLocsDefault();
        // Slot 0 is the particles', the groups' follow.
        var particles = Send(0, pass.Particles, locs);
        for (var g = 0; g < pass.GroupCount; g++)
        {
            Send(pass.Slot(g) + 1, pass.Group(g), locs);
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
        var texcoord = Vector2.Zero;

        // Solid faces, then the particles, then see-through faces, so blending shows what lies behind.
        for (var g = 0; g < pass.GroupCount; g++)
        {
            var geometry = pass.Group(g);
            Range(pass.Slot(g) + 1, 0, geometry.OpaqueVertexCount, false, locs, &texcoord);
        }
        if (particles)
        {
            Range(0, 0, pass.Particles.TriangleVertexCount, false, locs, &texcoord);
        }
        for (var g = 0; g < pass.GroupCount; g++)
        {
            var geometry = pass.Group(g);
            Range(pass.Slot(g) + 1, geometry.OpaqueVertexCount, geometry.TriangleVertexCount - geometry.OpaqueVertexCount, false, locs, &texcoord);
        }
        if (_drawArrays != null)
        {
            for (var g = 0; g < pass.GroupCount; g++)
            {
                var geometry = pass.Group(g);
                Range(pass.Slot(g) + 1, geometry.TriangleVertexCount, geometry.LineVertexCount, true, locs, &texcoord);
            }
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();

        if (_drawArrays == null)
        {
            for (var g = 0; g < pass.GroupCount; g++)
            {
                var geometry = pass.Group(g);
                BatchLines(geometry.Vertices[geometry.TriangleVertexCount..]);
            }
        }
    }

    /// <summary>Uploads a geometry into its slot's buffer when it changed since the last upload; false when it has nothing.</summary>
    private bool Send(int slot, WorldGeometry geometry, int* locs)
    {
        var vertices = geometry.Vertices;
        if (vertices.IsEmpty)
        {
            return false;
        }
        ref var buffer = ref _buffers[slot];
        EnsureBuffer(ref buffer, vertices.Length, locs);
        if (!ReferenceEquals(geometry, buffer.SentFrom) || geometry.Revision != buffer.SentRevision)
        {
            fixed (WorldVertex* data = vertices)
            {
                Rlgl.UpdateVertexBuffer(buffer.Vbo, data, vertices.Length * WorldVertex.Size, 0);
            }
            buffer.SentFrom = geometry;
            buffer.SentRevision = geometry.Revision;
            Uploads++;
        }
        return true;
    }

    private void Range(int slot, int first, int count, bool lines, int* locs, Vector2* texcoord)
    {
        if (count <= 0)
        {
            return;
        }
        Rlgl.EnableVertexArray(_buffers[slot].Vao);
        Rlgl.SetVertexAttributeDefault(locs[(int)ShaderLocationIndex.VertexTexcoord01], texcoord, (int)ShaderAttributeDataType.Vec2, 2);
        if (lines)
        {
            _drawArrays(Lines, first, count);
        }
        else
        {
            Rlgl.DrawVertexArray(first, count);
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

    private static void EnsureBuffer(ref Buffer buffer, int vertices, int* locs)
    {
        if (vertices <= buffer.Capacity)
        {
            return;
        }
        Release(ref buffer);
        buffer.Capacity = Math.Max(1024, Math.Max(vertices, buffer.Capacity * 2));
        buffer.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(buffer.Vao);
        buffer.Vbo = Rlgl.LoadVertexBuffer(null, buffer.Capacity * WorldVertex.Size, true);
        var position = (uint)locs[(int)ShaderLocationIndex.VertexPosition];
        var color = (uint)locs[(int)ShaderLocationIndex.VertexColor];
        Rlgl.SetVertexAttribute(position, 3, Rlgl.FLOAT, false, WorldVertex.Size, 0);
        Rlgl.EnableVertexAttribute(position);
        Rlgl.SetVertexAttribute(color, 4, Rlgl.UNSIGNED_BYTE, true, WorldVertex.Size, WorldVertex.ColorOffset);
        Rlgl.EnableVertexAttribute(color);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    private static void Release(ref Buffer buffer)
    {
        if (buffer.Vao != 0)
        {
            Rlgl.UnloadVertexArray(buffer.Vao);
        }
        if (buffer.Vbo != 0)
        {
            Rlgl.UnloadVertexBuffer(buffer.Vbo);
        }
        buffer = default;
    }

    private static delegate* unmanaged<int, int, int, void> FindDrawArrays() =>
        (delegate* unmanaged<int, int, int, void>)GlEntryPoints.Find("glDrawArrays");

    public void Dispose()
    {
        for (var i = 0; i < _buffers.Length; i++)
        {
            Release(ref _buffers[i]);
        }
    }
}
