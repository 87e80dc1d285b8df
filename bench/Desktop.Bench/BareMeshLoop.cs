/*
 * Replays the game's mesh groups through raylib and rlgl. Frame sets the viewport, matrices and
 * depth state, sends each large group to DrawStructure and draws the small ones through raylib's
 * batch, then puts the state back. DrawStructure keeps one Slot per large group, matched by its
 * order within the frame, and calls Upload when the slot's geometry revision has moved. Matrices
 * turns the game's camera into the view and projection that Frame expects. Frame and Dispose make
 * GL calls, so the window must be open for both.
 */
using System.Numerics;
using Cubefall.Desktop.Hosting;
using Cubefall.Desktop.Rendering;
using Cubefall.Platform.Ui;
using Raylib_cs;
using Camera = Cubefall.Platform.Rendering.Camera;
using MeshKind = Cubefall.Platform.Rendering.MeshKind;

namespace Cubefall.Desktop.Bench;

/// <summary>
/// The fair yardstick: a raylib program that knows its structure is still. Each large group of the
/// frame (a level's structure) has its visible faces (the same the game sends: its own face culling)
/// uploaded once as a raylib mesh and drawn with DrawMesh, and its edges uploaded once into a line
/// buffer; both are uploaded again only when the group changes. Small groups (the player's cube, the
/// markers, the falling copies) are drawn with DrawCube and DrawCubeWires each frame. It draws with
/// the game's own view and projection into the game's viewport, so the pixels are the game's.
/// </summary>
internal sealed unsafe class BareMeshLoop : IDisposable
{
    /// <summary>Groups with at least this many meshes count as a structure and are kept on the GPU.</summary>
    public const int StructureSize = 8;

    /// <summary>
    /// The primitive mode handed to glDrawArrays: each pair of vertices makes one separate line.
    /// </summary>
    private const int Lines = 0x0001;

    /// <summary>
    /// Indexed by a structure's order among the large groups of a frame. The list grows on demand
    /// and keeps its slots until Dispose.
    /// </summary>
    private readonly List<Slot> _slots = [];
    /// <summary>
    /// Looked up once at construction. When it is null, DrawStructure leaves out the edges and
    /// still draws the faces.
    /// </summary>
    private readonly delegate* unmanaged<int, int, int, void> _drawArrays = FindDrawArrays();
    private Raylib_cs.Material _material;
    private bool _materialLoaded;

    /// <summary>
    /// Counts slot refreshes over all structures, the first fill of each slot included.
    /// </summary>
    public int Uploads { get; private set; }

    private sealed class Slot
    {
        public readonly WorldGeometry Geometry = new();
        /// <summary>
        /// The geometry revision last uploaded; -1 stands for no upload yet.
        /// </summary>
        public int Revision = -1;
        public Mesh Mesh;
        public bool HasMesh;
        /// <summary>
        /// Zero means the slot owns no line buffers; Release relies on that.
        /// </summary>
        public uint LineVao;
        public uint LineVbo;
        public int LineCount;
    }

    public void Frame(ReadOnlySpan<MeshDraw> meshes, ReadOnlySpan<MeshGroup> groups, Matrix4x4 view, Matrix4x4 projection, Vector3 eye, Color background)
    {
        if (!_materialLoaded)
        {
            _material = Raylib.LoadMaterialDefault();
            _materialLoaded = true;
        }
        var box = new Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var fbHeight = Raylib.GetRenderHeight();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(background);
        if (meshes.Length > 0)
        {
            // Flushes what is already queued, because batched vertices are drawn with the matrices
            // and viewport in force at the flush, not at the time of the call.
            Rlgl.DrawRenderBatchActive();
            var savedProjection = Rlgl.GetMatrixProjection();
            var savedModelview = Rlgl.GetMatrixModelview();
            // GL measures the viewport from the bottom edge and the letterbox from the top, so y
            // is flipped: a render height of 800, an offset of 50 and a box height of 600 give 800
            // - 650 = 150.
            Rlgl.Viewport((int)box.OffsetX, fbHeight - (int)(box.OffsetY + box.Height), (int)box.Width, (int)box.Height);
            Rlgl.SetMatrixProjection(projection);
            Rlgl.SetMatrixModelView(view);
            Rlgl.EnableDepthTest();
            Rlgl.DisableBackfaceCulling();
            // Counts large groups only, so small groups coming or going between them do not shift
            // a structure to another slot and force an upload.
            var structures = 0;
            for (var g = 0; g < groups.Length; g++)
            {
                var group = meshes.Slice(groups[g].Start, groups[g].Count);
                if (group.Length >= StructureSize)
                {
                    DrawStructure(structures++, group, eye);
                }
                else
                {
                    for (var i = 0; i < group.Length; i++)
                    {
                        if (group[i].Mesh == MeshKind.Cube)
                        {
                            // Only the translation of World is used, so a cube here is always
                            // axis-aligned and one unit a side.
                            Raylib.DrawCube(group[i].World.Translation, 1f, 1f, 1f, RlColor.From(group[i].Color));
                        }
                    }
                    for (var i = 0; i < group.Length; i++)
                    {
                        if (group[i].Mesh == MeshKind.Cube)
                        {
                            Raylib.DrawCubeWires(group[i].World.Translation, 1f, 1f, 1f, RlColor.From(WorldGeometry.EdgeColor(group[i].Color)));
                        }
                    }
                }
            }
            // The small cubes may still be queued. They must be flushed before depth testing,
            // matrices and viewport are restored, or they would be drawn with the wrong state.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthTest();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetMatrixProjection(savedProjection);
            Rlgl.SetMatrixModelView(savedModelview);
            Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), fbHeight);
        }
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Build runs every frame, but GPU buffers are replaced only when it reports a new revision.
    /// Faces go through DrawMesh; edges need a raw GL call on the slot's own vertex array.
    /// </summary>
    private void DrawStructure(int index, ReadOnlySpan<MeshDraw> group, Vector3 eye)
    {
        while (_slots.Count <= index)
        {
            _slots.Add(new Slot());
        }
        var slot = _slots[index];
        slot.Geometry.Build(group, [], eye);
        if (slot.Geometry.Revision != slot.Revision)
        {
            Upload(slot);
            slot.Revision = slot.Geometry.Revision;
            Uploads++;
        }
        if (slot.HasMesh)
        {
            // The identity transform means the uploaded positions are taken as world coordinates.
            Raylib.DrawMesh(slot.Mesh, _material, Matrix4x4.Identity);
        }
        if (slot.LineCount > 0 && _drawArrays != null)
        {
            var locs = Rlgl.GetShaderLocsDefault();
            // In raylib's multiplication order the view applies first, then the projection. There
            // is no model matrix, as the line vertices are in world space too.
            var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
            Rlgl.EnableShader(Rlgl.GetShaderIdDefault());
            Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
            // The default shader multiplies vertex colour, this colour and the texture, so white
            // here and the default white texture leave the edge colours as uploaded.
            var white = Vector4.One;
            Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(Rlgl.GetTextureIdDefault());
            Rlgl.EnableVertexArray(slot.LineVao);
            var texcoord = Vector2.Zero;
            // The line vertex array has no texture coordinates, so a constant one is supplied for
            // the shader's input.
            Rlgl.SetVertexAttributeDefault(locs[(int)ShaderLocationIndex.VertexTexcoord01], &texcoord, (int)ShaderAttributeDataType.Vec2, 2);
            _drawArrays(Lines, 0, slot.LineCount);
            Rlgl.DisableVertexArray();
            Rlgl.DisableTexture();
            Rlgl.DisableShader();
        }
    }

    private static void Upload(Slot slot)
    {
        // Frees the old buffers and clears the slot first, so geometry without triangles or lines
        // leaves nothing stale to draw.
        Release(slot);
        var vertices = slot.Geometry.Vertices;
        var triangles = slot.Geometry.TriangleVertexCount;
        if (triangles > 0)
        {
            // The mesh has no index buffer: every three vertices form a triangle, so 36 vertices
            // make 12 triangles.
            var mesh = new Mesh(triangles, triangles / 3);
            mesh.AllocVertices();
            mesh.AllocColors();
            var positions = mesh.VerticesAs<Vector3>();
            var colours = mesh.ColorsAs<Color>();
            for (var i = 0; i < triangles; i++)
            {
                positions[i] = vertices[i].Position;
                colours[i] = new Color(vertices[i].R, vertices[i].G, vertices[i].B, vertices[i].A);
            }
            // UploadMesh writes the GL ids into the struct, so the copy into the slot has to come
            // afterwards.
            Raylib.UploadMesh(ref mesh, false);
            slot.Mesh = mesh;
            slot.HasMesh = true;
        }
        slot.LineCount = slot.Geometry.LineVertexCount;
        if (slot.LineCount > 0)
        {
            var locs = Rlgl.GetShaderLocsDefault();
            slot.LineVao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(slot.LineVao);
            // Line vertices follow the triangle vertices in the same array. The pin need only last
            // for the call, since GL copies the data.
            fixed (WorldVertex* data = vertices[triangles..])
            {
                slot.LineVbo = Rlgl.LoadVertexBuffer(data, slot.LineCount * WorldVertex.Size, false);
            }
            var position = (uint)locs[(int)ShaderLocationIndex.VertexPosition];
            var color = (uint)locs[(int)ShaderLocationIndex.VertexColor];
            Rlgl.SetVertexAttribute(position, 3, Rlgl.FLOAT, false, WorldVertex.Size, 0);
            Rlgl.EnableVertexAttribute(position);
            // Normalised bytes: 255 reaches the shader as 1.0.
            Rlgl.SetVertexAttribute(color, 4, Rlgl.UNSIGNED_BYTE, true, WorldVertex.Size, WorldVertex.ColorOffset);
            Rlgl.EnableVertexAttribute(color);
            Rlgl.DisableVertexArray();
            Rlgl.DisableVertexBuffer();
        }
    }

    /// <summary>
    /// Can be called repeatedly: the flag and ids are cleared once freed, so a second call frees
    /// nothing.
    /// </summary>
    private static void Release(Slot slot)
    {
        if (slot.HasMesh)
        {
            Raylib.UnloadMesh(slot.Mesh);
            slot.HasMesh = false;
        }
        if (slot.LineVao != 0)
        {
            Rlgl.UnloadVertexArray(slot.LineVao);
            Rlgl.UnloadVertexBuffer(slot.LineVbo);
            slot.LineVao = 0;
            slot.LineVbo = 0;
        }
        slot.LineCount = 0;
    }

    /// <summary>The game's projection and view, in raylib's layout, as its 3D pass sets them.</summary>
    public static (Matrix4x4 View, Matrix4x4 Projection) Matrices(SceneDrawList list)
    {
        // The list must have a camera; callers check for null first.
        var camera = list.Camera!;
        var aspect = Canvas.ReferenceSize.X / Canvas.ReferenceSize.Y;
        // System.Numerics builds matrices for row vectors, so both are transposed for raylib. The
        // aspect is the reference canvas's, not the window's, which matches the letterboxed
        // viewport.
        var projection = Matrix4x4.Transpose(Matrix4x4.CreatePerspectiveFieldOfView(camera.FieldOfView * MathF.PI / 180f, aspect, camera.Near, camera.Far));
        var view = Matrix4x4.Transpose(Camera.CreateView(list.CameraPosition, list.CameraForward, list.CameraUp));
        return (view, projection);
    }

    private static delegate* unmanaged<int, int, int, void> FindDrawArrays() =>
        (delegate* unmanaged<int, int, int, void>)GlEntryPoints.Find("glDrawArrays");

    public void Dispose()
    {
        foreach (var slot in _slots)
        {
            Release(slot);
        }
        // The material is loaded by the first Frame, so an instance that never drew has none to
        // unload.
        if (_materialLoaded)
        {
            Raylib.UnloadMaterial(_material);
        }
    }
}
