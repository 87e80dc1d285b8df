using System.Numerics;
using Cubefall.Platform.Core;
using Cubefall.Platform.Ui;

namespace Cubefall.Game.Board;

/// <summary>
/// Turns the board while a press on the board area is held: 0.1 degree per pixel, a horizontal drag
/// about the board's vertical axis, a vertical drag about its x axis. Free: no steps, limits or inertia.
/// </summary>
public sealed class RotationControy : Component, IPointerHandler
{
    public Node? WomanModel;
    public bool isTouch;
    public float nSpeek = 0.1f;
    public Vector2 upVector;

    public RotationControy()
    {
        WantsGuiEvents = true;
    }

    protected override void Awake() => WomanModel = Engine.Scene.Find("Game/Game");

    public void OnPointerDown() => isTouch = true;

    public void OnPointerExit()
    {
        if (isTouch)
        {
            isTouch = false;
        }
    }

    void IPointerHandler.OnPointerUp()
    {
        Engine.Log.Debug("RotationControy: pointer up");
        isTouch = false;
    }

    protected override void OnGui(in GuiEvent guiEvent)
    {
        if (!isTouch)
        {
            return;
        }
        switch (guiEvent.Type)
        {
            case GuiEventType.PointerDown:
                upVector = guiEvent.Position;
                break;
            case GuiEventType.Drag:
                if (upVector == Vector2.Zero)
                {
                    upVector = guiEvent.Position;
                    return;
                }
                if (WomanModel is not null)
                {
                    var e = WomanModel.LocalEulerAngles;
                    WomanModel.LocalEulerAngles = new Vector3(
                        e.X + (upVector.Y - guiEvent.Position.Y) * nSpeek,
                        e.Y + (upVector.X - guiEvent.Position.X) * nSpeek,
                        e.Z);
                }
                upVector = guiEvent.Position;
                break;
            case GuiEventType.PointerUp:
                upVector = Vector2.Zero;
                break;
        }
    }
}
