using System.Numerics;
using Cubefall.Platform.Core;
using Cubefall.Platform.Input;
using Cubefall.Platform.Ui;

namespace Cubefall.Game.Screens;

/// <summary>
/// Scrolls the level grid by moving its node up and down, with the mouse wheel or by dragging.
/// At rest (the place the grid sets itself to) its top edge sits at the middle of the start panel;
/// it can move up until its bottom edge reaches the bottom of the visible area. A press that drags
/// further than a few pixels scrolls instead of choosing a level.
/// </summary>
public sealed class LeveGridScroll : Component, IScrollHandler, IPointerHandler
{
    /// <summary>Height of the visible part below the grid's resting top edge.</summary>
    public float viewportHeight = 640f;

    /// <summary>Canvas units per notch of the mouse wheel: one row.</summary>
    public float wheelStep = LeveUIControl.RowHeight;

    /// <summary>Pointer travel in pixels before a press counts as a drag.</summary>
    public float dragThreshold = 12f;

    /// <summary>Canvas units the grid moves per pixel dragged.</summary>
    public float unitsPerPixel = 1f;

    private bool _areaPressed;
    private bool _held;
    private bool _undecided;
    private bool _dragging;
    private bool _swallowClick;
    private Vector2 _pressPixel;
    private Vector2 _lastPixel;

    public LeveGridScroll()
    {
        WantsGuiEvents = true;
    }

    /// <summary>Whether the press being released has scrolled the grid, so it must not start a level.</summary>
    public bool SwallowsClick => _swallowClick;

    /// <summary>How far the grid is scrolled from its resting place, 0 at the top.</summary>
    public float Offset => Node.LocalPosition.Y + Height / 2f;

    public float MaxOffset => MathF.Max(0f, Height - viewportHeight);

    private float Height => Node.GetComponent<RectTransform>()?.Size.Y ?? 0f;

    public void OnScroll(float amount) => ScrollBy(-amount * wheelStep);

    /// <summary>Moves the grid up (positive) or down, kept within its range.</summary>
    public void ScrollBy(float units)
    {
        var offset = Math.Clamp(Offset + units, 0f, MaxOffset);
        var p = Node.LocalPosition;
        Node.LocalPosition = new Vector3(p.X, offset - Height / 2f, p.Z);
    }

    // A press in a gap between buttons lands on the grid itself.
    public void OnPointerDown() => _areaPressed = true;

    public void OnPointerUp()
    {
    }

    public void OnPointerExit()
    {
    }

    protected override void OnGui(in GuiEvent guiEvent)
    {
        switch (guiEvent.Type)
        {
            case GuiEventType.PointerDown:
                _swallowClick = false;
                _dragging = false;
                // On a level button, open or locked, or between them.
                _held = _areaPressed || IsGridButton(Engine.Input.HoveredButton);
                _undecided = !_held;
                _areaPressed = false;
                _pressPixel = guiEvent.Position;
                _lastPixel = guiEvent.Position;
                break;
            case GuiEventType.Drag:
                if (_undecided)
                {
                    // A press with no pointer move before it: the first move tells what lies under it.
                    _undecided = false;
                    _held = IsGridButton(Engine.Input.HoveredButton);
                }
                if (!_held)
                {
                    return;
                }
                if (!_dragging && Vector2.Distance(guiEvent.Position, _pressPixel) > dragThreshold)
                {
                    _dragging = true;
                    _swallowClick = true;
                }
                if (_dragging)
                {
                    // Window pixels run down, the canvas runs up: the grid follows the pointer.
                    ScrollBy((_lastPixel.Y - guiEvent.Position.Y) * unitsPerPixel);
                    _lastPixel = guiEvent.Position;
                }
                break;
            case GuiEventType.PointerUp:
                // The release has already clicked (or not) by now.
                _held = false;
                _undecided = false;
                _dragging = false;
                _swallowClick = false;
                break;
        }
    }

    private bool IsGridButton(UiButton? button) => button is not null && button.Node.Parent == Node;
}
