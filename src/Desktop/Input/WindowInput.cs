using System.Numerics;
using Cubefall.Desktop.Rendering;
using Cubefall.Platform.Core;
using Cubefall.Platform.Input;
using Raylib_cs;

namespace Cubefall.Desktop.Input;

/// <summary>
/// Reads the mouse and keyboard once a frame and hands them to the engine's input router, mapped
/// from window pixels to the canvas through the letterbox. F11 stays with the host.
/// </summary>
internal sealed class WindowInput
{
    private Vector2 _lastMouse = new(float.NaN, float.NaN);
    private bool _hookTried;

    public void Poll(Engine engine, Letterbox box, Action toggleFullscreen)
    {
        var input = engine.Input;
        if (!_hookTried)
        {
            _hookTried = true;
            if (!GlfwMouseButtons.Install())
            {
                engine.Log.Info("quick clicks may be lost: " + GlfwMouseButtons.Problem);
            }
        }
        var hooked = GlfwMouseButtons.Installed;
        // Every edge in the order it came, each where it happened, so a press and release within one poll still click.
        while (hooked && GlfwMouseButtons.TryTake(out var pressed, out var at))
        {
            MoveTo(input, box, at);
            if (pressed)
            {
                input.PointerDown(box.ToCanvas(at), at);
            }
            else
            {
                input.PointerUp(box.ToCanvas(at), at);
            }
        }
        var mouse = Raylib.GetMousePosition();
        var canvas = box.ToCanvas(mouse);
        MoveTo(input, box, mouse);
        if (!hooked && Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            input.PointerDown(canvas, mouse);
        }
        if (!hooked && Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            input.PointerUp(canvas, mouse);
        }
        // raylib keeps only a poll's last scroll event; the hook adds up every notch of a quick spin.
        var wheel = hooked ? GlfwMouseButtons.TakeWheel() : Raylib.GetMouseWheelMove();
        if (wheel != 0f)
        {
            input.Wheel(canvas, wheel);
        }
        // The queue, not IsKeyPressed: it keeps a press even when press and release fall in one frame.
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            if (key == KeyNames.F11)
            {
                toggleFullscreen();
                continue;
            }
            var ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
            var name = ctrl ? KeyNames.CtrlNameOf(key) : KeyNames.NameOf(key);
            if (name is not null)
            {
                input.Key(name);
            }
        }
    }

    private void MoveTo(InputRouter input, Letterbox box, Vector2 mouse)
    {
        if (mouse != _lastMouse)
        {
            _lastMouse = mouse;
            input.PointerMove(box.ToCanvas(mouse), mouse);
        }
    }
}
