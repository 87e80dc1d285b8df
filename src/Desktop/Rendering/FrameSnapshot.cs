using System.Numerics;
using System.Runtime.InteropServices;
using Cubefall.Platform.Rendering;
using EngineColor = Cubefall.Platform.Core.Color;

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
            ref readonly var a = ref meshes[i];
            ref readonly var b = ref _meshes[i];
            if (a.World != b.World || a.Color != b.Color || a.Mesh != b.Mesh || a.Blocking != b.Blocking
                || a.ShowsThrough != b.ShowsThrough || a.OnGrid != b.OnGrid || a.Local != b.Local)
            {
                return false;
            }
        }
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var a = ref particles[i];
            ref readonly var b = ref _particles[i];
            if (a.Position != b.Position || a.Size != b.Size || a.Color != b.Color)
            {
                return false;
            }
        }
        return _ui.Matches(CollectionsMarshal.AsSpan(list.Ui), framebufferWidth, framebufferHeight, fontGeneration);
    }

    public void Remember(SceneDrawList list, Letterbox box, int framebufferWidth, int framebufferHeight, int fontGeneration)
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
        _ui.Remember(CollectionsMarshal.AsSpan(list.Ui), framebufferWidth, framebufferHeight, fontGeneration);
    }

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
