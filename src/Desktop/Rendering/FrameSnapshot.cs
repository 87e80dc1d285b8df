using System.Numerics;
using System.Runtime.InteropServices;
using Cubefall.Platform.Rendering;
using Cubefall.Platform.Ui;
using Raylib_cs;
using EngineColor = Cubefall.Platform.Core.Color;
using Node = Cubefall.Platform.Core.Node;

namespace Cubefall.Desktop.Rendering;

/// <summary>
/// What the last drawn frame was made from: the clear colour, the camera, every mesh, group and
/// particle of the 3D pass, the widgets of the 2D pass (through a <see cref="UiSnapshot"/>), the
/// window's letterbox and framebuffer, and the font atlas. Every pixel of a frame follows from these,
/// so a frame that matches in every field would draw the same picture again, and the window shows the
/// kept one instead (a board at rest, a screen nobody touches). It never touches raylib, so it can be
/// tested without a window.
/// </summary>
internal sealed class FrameSnapshot
{
    private readonly UiSnapshot _ui = new();
    private MeshDraw[] _meshes = new MeshDraw[256];
    private MeshGroup[] _groups = new MeshGroup[16];
    private ParticleDraw[] _particles = new ParticleDraw[64];
    private int _meshCount = -1;
    private int _groupCount;
    private int _particleCount;
    private EngineColor _background;
    private Camera? _camera;
    private float _fieldOfView;
    private float _near;
    private float _far;
    private Vector3 _cameraPosition;
    private Vector3 _cameraForward;
    private Vector3 _cameraUp;
    private Letterbox _box;
    private Vector2[] _outline = new Vector2[32];
    private int _outlineCount = -1;
    private EngineColor _outlineColor;
    private Matrix4x4 _viewProjection;
    private bool _projected;

    /// <summary>How far past a cube's half side its drawing may reach: edges are drawn on slightly grown corners, arrows stand just above the top.</summary>
    private const float MeshReach = 1.2f;

    /// <summary>Pixels of slack around a projected box: lines are a pixel wide and the viewport's edges are rounded.</summary>
    private const float EdgeMargin = 3f;

    /// <summary>A corner nearer the eye than this (in clip w) cannot be bounded on screen.</summary>
    private const float MinDepth = 1e-3f;

    public bool Matches(SceneDrawList list, Letterbox box, int framebufferWidth, int framebufferHeight, int fontGeneration)
    {
        if (_meshCount < 0 || list.Background != _background || !SameBox(box) || !SameCamera(list))
        {
            return false;
        }
        var meshes = CollectionsMarshal.AsSpan(list.Meshes);
        var groups = CollectionsMarshal.AsSpan(list.Groups);
        var particles = CollectionsMarshal.AsSpan(list.Particles);
        if (meshes.Length != _meshCount || groups.Length != _groupCount || particles.Length != _particleCount)
        {
            return false;
        }
        for (var i = 0; i < groups.Length; i++)
        {
            ref readonly var a = ref groups[i];
            ref readonly var b = ref _groups[i];
            if (!ReferenceEquals(a.Parent, b.Parent) || a.Start != b.Start || a.Count != b.Count)
            {
                return false;
            }
        }
        for (var i = 0; i < meshes.Length; i++)
        {
            if (!SameMesh(meshes[i], _meshes[i]))
            {
                return false;
            }
        }
        for (var i = 0; i < particles.Length; i++)
        {
            if (!SameParticle(particles[i], _particles[i]))
            {
                return false;
            }
        }
        return _ui.Matches(CollectionsMarshal.AsSpan(list.Ui), framebufferWidth, framebufferHeight, fontGeneration);
    }

    /// <summary>
    /// How this frame differs from the remembered one, and where: the window rectangle (whole pixels)
    /// outside which every pixel would come out as it is. A mesh or particle that moved, came or went
    /// damages where its box is seen now and was seen before; a widget, the box of its pixels then and
    /// now (<paramref name="uiBounds"/>, one per step, from the renderer); the player's outline, its
    /// old and new hull. The outline is built here only when a mesh changed. A change of camera,
    /// window, background, font or clip, or a box that reaches behind the eye, damages the whole frame.
    /// </summary>
    public FrameChange Compare(SceneDrawList list, Letterbox box, int framebufferWidth, int framebufferHeight, int fontGeneration,
        ReadOnlySpan<Rectangle> uiBounds, Silhouette silhouette, out DamageBox damage)
    {
        // What has been added when the answer is Whole means nothing.
        damage = new DamageBox(framebufferWidth, framebufferHeight);
        if (_meshCount < 0 || list.Background != _background || !SameBox(box) || !SameCamera(list)
            || !_ui.SameWindow(framebufferWidth, framebufferHeight, fontGeneration))
        {
            return FrameChange.Whole;
        }
        var changed = false;
        _projected = false;
        var meshes = CollectionsMarshal.AsSpan(list.Meshes);
        var meshesChanged = !DiffMeshes(meshes, list, box, ref damage, out var bounded);
        if (!bounded)
        {
            return FrameChange.Whole;
        }
        if (meshesChanged)
        {
            if (_outlineCount < 0)
            {
                return FrameChange.Whole;
            }
            changed = true;
            silhouette.Build(list, Canvas.ReferenceSize.X / Canvas.ReferenceSize.Y);
            if (!SameOutline(silhouette))
            {
                AddOutline(_outline.AsSpan(0, _outlineCount), box, ref damage);
                AddOutline(silhouette.Outline, box, ref damage);
            }
        }
        var particles = CollectionsMarshal.AsSpan(list.Particles);
        if (!DiffParticles(particles, list, box, ref damage, out bounded))
        {
            changed = true;
        }
        if (!bounded)
        {
            return FrameChange.Whole;
        }
        var items = CollectionsMarshal.AsSpan(list.Ui);
        if (!_ui.AddDamage(items, uiBounds, ref damage, out var uiChanged))
        {
            return FrameChange.Whole;
        }
        if (!changed && !uiChanged)
        {
            return FrameChange.Same;
        }
        return FrameChange.Region;
    }

    /// <summary>
    /// True when the meshes are those remembered, in the same groups; otherwise their damage is added
    /// (bounded false when it has none). A mesh that stays but changes group (a cell whose cube became a
    /// falling copy) damages its own box: its neighbours' shared faces and seams are worked out per group.
    /// </summary>
    private bool DiffMeshes(ReadOnlySpan<MeshDraw> meshes, SceneDrawList list, Letterbox box, ref DamageBox damaged, out bool bounded)
    {
        bounded = true;
        var groups = CollectionsMarshal.AsSpan(list.Groups);
        var n = meshes.Length;
        var m = _meshCount;
        var i = 0;
        var j = 0;
        var gi = 0;
        var gj = 0;
        var same = groups.Length == _groupCount;
        while (i < n || j < m)
        {
            if (i < n && j < m && SameMesh(meshes[i], _meshes[j]))
            {
                if (!ReferenceEquals(ParentOf(groups, i, ref gi), ParentOf(_groups.AsSpan(0, _groupCount), j, ref gj)))
                {
                    same = false;
                    if (!AddBox(meshes[i].World, MeshReach, list, box, ref damaged))
                    {
                        bounded = false;
                        return false;
                    }
                }
                i++;
                j++;
                continue;
            }
            same = false;
            // Matched in order, so a cube that leaves or comes damages only its own place.
            var oldGone = i < n && j + 1 < m && SameMesh(meshes[i], _meshes[j + 1]);
            var newCame = !oldGone && j < m && i + 1 < n && SameMesh(meshes[i + 1], _meshes[j]);
            if (!oldGone && i < n)
            {
                if (!AddBox(meshes[i].World, MeshReach, list, box, ref damaged))
                {
                    bounded = false;
                    return false;
                }
                i++;
            }
            if (!newCame && j < m)
            {
                if (!AddBox(_meshes[j].World, MeshReach, list, box, ref damaged))
                {
                    bounded = false;
                    return false;
                }
                j++;
            }
        }
        return same;
    }

    /// <summary>The parent of the group mesh <paramref name="index"/> is in; the cursor only moves on, as the indices do.</summary>
    private static Node? ParentOf(ReadOnlySpan<MeshGroup> groups, int index, ref int cursor)
    {
        while (cursor < groups.Length && index >= groups[cursor].Start + groups[cursor].Count)
        {
            cursor++;
        }
        return cursor < groups.Length && index >= groups[cursor].Start ? groups[cursor].Parent : null;
    }

    private bool DiffParticles(ReadOnlySpan<ParticleDraw> particles, SceneDrawList list, Letterbox box, ref DamageBox damaged, out bool bounded)
    {
        bounded = true;
        var same = particles.Length == _particleCount;
        var count = Math.Max(particles.Length, _particleCount);
        for (var i = 0; i < count; i++)
        {
            var now = i < particles.Length;
            var then = i < _particleCount;
            if (now && then && SameParticle(particles[i], _particles[i]))
            {
                continue;
            }
            same = false;
            if ((now && !AddBox(ParticleWorld(particles[i]), MeshReach, list, box, ref damaged))
                || (then && !AddBox(ParticleWorld(_particles[i]), MeshReach, list, box, ref damaged)))
            {
                bounded = false;
                return false;
            }
        }
        return same;
    }

    private static Matrix4x4 ParticleWorld(in ParticleDraw p) =>
        Matrix4x4.CreateScale(p.Size) * Matrix4x4.CreateTranslation(p.Position);

    /// <summary>
    /// Adds where a unit cube placed by <paramref name="world"/>, grown to <paramref name="reach"/> about
    /// its centre, is seen through this frame's camera in the letterboxed canvas. False when a corner lies
    /// behind or at the eye.
    /// </summary>
    private bool AddBox(in Matrix4x4 world, float reach, SceneDrawList list, Letterbox box, ref DamageBox damaged)
    {
        if (!_projected)
        {
            _viewProjection = Camera.CreateView(list.CameraPosition, list.CameraForward, list.CameraUp)
                * list.Camera!.Projection(Canvas.ReferenceSize.X / Canvas.ReferenceSize.Y);
            _projected = true;
        }
        var transform = world * _viewProjection;
        var x0 = float.PositiveInfinity;
        var y0 = float.PositiveInfinity;
        var x1 = float.NegativeInfinity;
        var y1 = float.NegativeInfinity;
        for (var c = 0; c < 8; c++)
        {
            var clip = Vector4.Transform(new Vector4(CubeGeometry.LocalCorner(c) * reach, 1f), transform);
            if (!(clip.W > MinDepth))
            {
                return false;
            }
            var x = box.OffsetX + ((clip.X / clip.W * 0.5f) + 0.5f) * box.Width;
            var y = box.OffsetY + (0.5f - (clip.Y / clip.W * 0.5f)) * box.Height;
            x0 = MathF.Min(x0, x);
            y0 = MathF.Min(y0, y);
            x1 = MathF.Max(x1, x);
            y1 = MathF.Max(y1, y);
        }
        damaged.Add(x0 - EdgeMargin, y0 - EdgeMargin, x1 + EdgeMargin, y1 + EdgeMargin);
        return true;
    }

    private bool SameOutline(Silhouette silhouette)
    {
        var outline = silhouette.Outline;
        return outline.Length == _outlineCount && silhouette.Color == _outlineColor
            && outline.SequenceEqual(_outline.AsSpan(0, _outlineCount));
    }

    private static void AddOutline(ReadOnlySpan<Vector2> outline, Letterbox box, ref DamageBox damaged)
    {
        if (outline.Length < 3)
        {
            return;
        }
        var reach = SilhouettePainter.Reach(box) + EdgeMargin;
        for (var i = 0; i < outline.Length; i++)
        {
            var x = box.OffsetX + (outline[i].X * box.Width);
            var y = box.OffsetY + (outline[i].Y * box.Height);
            damaged.Add(x - reach, y - reach, x + reach, y + reach);
        }
    }

    private void RememberOutline(Silhouette silhouette)
    {
        var outline = silhouette.Outline;
        Fit(ref _outline, outline.Length);
        outline.CopyTo(_outline);
        _outlineCount = outline.Length;
        _outlineColor = silhouette.Color;
    }

    private static bool SameMesh(in MeshDraw a, in MeshDraw b) =>
        a.World == b.World && a.Color == b.Color && a.Mesh == b.Mesh && a.Blocking == b.Blocking
        && a.ShowsThrough == b.ShowsThrough && a.OnGrid == b.OnGrid && a.Local == b.Local;

    private static bool SameParticle(in ParticleDraw a, in ParticleDraw b) =>
        a.Position == b.Position && a.Size == b.Size && a.Color == b.Color;

    /// <param name="uiBounds">Each widget step's pixels (see <see cref="Compare"/>), or empty when not worked out.</param>
    /// <param name="silhouette">The player's outline as drawn in this frame, or null when none was worked out.</param>
    public void Remember(SceneDrawList list, Letterbox box, int framebufferWidth, int framebufferHeight, int fontGeneration,
        ReadOnlySpan<Rectangle> uiBounds = default, Silhouette? silhouette = null)
    {
        var meshes = CollectionsMarshal.AsSpan(list.Meshes);
        var groups = CollectionsMarshal.AsSpan(list.Groups);
        var particles = CollectionsMarshal.AsSpan(list.Particles);
        Fit(ref _meshes, meshes.Length);
        Fit(ref _groups, groups.Length);
        Fit(ref _particles, particles.Length);
        meshes.CopyTo(_meshes);
        groups.CopyTo(_groups);
        particles.CopyTo(_particles);
        _meshCount = meshes.Length;
        _groupCount = groups.Length;
        _particleCount = particles.Length;
        _background = list.Background;
        _camera = list.Camera;
        if (_camera is not null)
        {
            _fieldOfView = _camera.FieldOfView;
            _near = _camera.Near;
            _far = _camera.Far;
        }
        _cameraPosition = list.CameraPosition;
        _cameraForward = list.CameraForward;
        _cameraUp = list.CameraUp;
        _box = box;
        _ui.Remember(CollectionsMarshal.AsSpan(list.Ui), framebufferWidth, framebufferHeight, fontGeneration, uiBounds);
        if (silhouette is not null)
        {
            RememberOutline(silhouette);
        }
        else
        {
            _outlineCount = -1;
        }
    }

    /// <summary>No frame is remembered (none yet, or forgotten).</summary>
    public bool IsEmpty => _meshCount < 0;

    /// <summary>Forgets the frame: the next one is drawn.</summary>
    public void Clear()
    {
        _meshCount = -1;
        _camera = null;
        _ui.Clear();
    }

    private bool SameBox(Letterbox box) =>
        box.OffsetX == _box.OffsetX && box.OffsetY == _box.OffsetY && box.Width == _box.Width && box.Height == _box.Height && box.Scale == _box.Scale;

    private bool SameCamera(SceneDrawList list)
    {
        var camera = list.Camera;
        if (!ReferenceEquals(camera, _camera))
        {
            return false;
        }
        return camera is null
            || (camera.FieldOfView == _fieldOfView && camera.Near == _near && camera.Far == _far
                && list.CameraPosition == _cameraPosition && list.CameraForward == _cameraForward && list.CameraUp == _cameraUp);
    }

    private static void Fit<T>(ref T[] array, int count)
    {
        if (array.Length < count)
        {
            array = new T[Math.Max(count, array.Length * 2)];
        }
    }
}
