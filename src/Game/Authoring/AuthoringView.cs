using System.Numerics;
using Cubefall.Game.Board;
using Cubefall.Platform.Core;
using Cubefall.Platform.Rendering;
using Cubefall.Platform.Ui;

namespace Cubefall.Game.Authoring;

/// <summary>
/// The view of an authoring scene: the camera circles the middle of the box at a distance that shows
/// all of it, and a drag on free space turns it about that middle (the cubes themselves never move, so
/// "one above" stays straight up). In the builder a press that does not drag is a click on a cube,
/// which marks or clears a red cube.
/// </summary>
public sealed class AuthoringView : Component, IPointerHandler
{
    /// <summary>Degrees of turn per pixel dragged.</summary>
    public float degreesPerPixel = 0.3f;

    /// <summary>A press that moves less than this many pixels is a click.</summary>
    public float clickSlop = 8f;

    public float yaw = 45f;
    public float pitch = 30f;
    public Vector3 center;
    public float radius = 1f;

    /// <summary>Share of half the view's height by which the box is shown above the middle, to keep it clear of a panel below.</summary>
    public float liftShare = 0.3f;

    private Node? _camera;
    private bool _pressed;
    private bool _dragging;
    private Vector2 _pressPixel;
    private Vector2 _lastPixel;
    private Vector2 _pressCanvas;

    public AuthoringView()
    {
        WantsGuiEvents = true;
    }

    /// <summary>How far the camera stands from the middle of the box.</summary>
    public float Distance { get; private set; }

    protected override void Awake()
    {
        _camera = Engine.Scene.Find("Main Camera");
        ApplyView();
    }

    /// <summary>Frames a box of cells whose centres span from the origin to <paramref name="far"/>.</summary>
    public void Frame(Vector3 far)
    {
        center = far * 0.5f;
        // Half the diagonal of the box of cubes (each cube reaches half an edge past its centre).
        radius = (far + Vector3.One).Length() * 0.5f;
        ApplyView();
    }

    public void ApplyView()
    {
        var camera = _camera?.GetComponent<Camera>();
        if (_camera is null || camera is null)
        {
            return;
        }
        pitch = Math.Clamp(pitch, -80f, 85f);
        var halfV = camera.FieldOfView * 0.5f * MathF.PI / 180f;
        var aspect = Canvas.ReferenceSize.X / Canvas.ReferenceSize.Y;
        var halfH = MathF.Atan(MathF.Tan(halfV) * aspect);
        Distance = radius / MathF.Sin(MathF.Min(halfV, halfH)) * 1.05f;
        var rotation = Node.EulerToQuaternion(new Vector3(pitch, yaw, 0f));
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        // The panels take the lower part of the screen, so the box is shown above the middle.
        var lift = Distance * MathF.Tan(halfV) * liftShare;
        _camera.LocalEulerAngles = new Vector3(pitch, yaw, 0f);
        _camera.LocalPosition = center - forward * Distance - up * lift;
    }

    public void OnPointerDown()
    {
        _pressed = true;
        _dragging = false;
        _pressCanvas = Engine.Input.PointerCanvas;
    }

    public void OnPointerExit()
    {
    }

    void IPointerHandler.OnPointerUp()
    {
        var wasClick = _pressed && !_dragging;
        _pressed = false;
        _dragging = false;
        if (wasClick)
        {
            Click(_pressCanvas);
        }
    }

    protected override void OnGui(in GuiEvent guiEvent)
    {
        if (!_pressed)
        {
            return;
        }
        switch (guiEvent.Type)
        {
            case GuiEventType.PointerDown:
                _pressPixel = guiEvent.Position;
                _lastPixel = guiEvent.Position;
                break;
            case GuiEventType.Drag:
                if (!_dragging && Vector2.Distance(guiEvent.Position, _pressPixel) < clickSlop)
                {
                    return;
                }
                _dragging = true;
                yaw += (guiEvent.Position.X - _lastPixel.X) * degreesPerPixel;
                pitch += (guiEvent.Position.Y - _lastPixel.Y) * degreesPerPixel;
                _lastPixel = guiEvent.Position;
                ApplyView();
                break;
        }
    }

    /// <summary>A click at a canvas point: in the builder, marks or clears the red cube there.</summary>
    public bool Click(Vector2 canvasPoint)
    {
        var builder = CreateCube_SD.nInstace;
        var camera = _camera?.GetComponent<Camera>();
        if (builder is null || camera is null)
        {
            return false;
        }
        var cell = BuilderPick.Pick(builder, camera.CanvasRay(canvasPoint));
        return cell is not null && builder.ToggleRed(cell);
    }
}
