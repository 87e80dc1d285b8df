using System.Numerics;
using Cubefall.Platform.Core;
using Cubefall.Platform.Ui;

namespace Cubefall.Platform.Input;

/// <summary>
/// Turns host input into widget actions: a press and release on the same top-most interactable
/// button clicks it; a press that no widget takes goes to the pointer area beneath (the board);
/// every press, drag and release is also a GUI event for the components that want them.
/// Keys click the buttons bound to them, Enter the top-most primary button.
/// Input is queued by the host and handled at the start of the next frame.
/// While a modal layer (<see cref="UiModal"/>) is open, all of this happens only inside it: presses,
/// keys and the wheel reach nothing below it, and the board hears no GUI events.
/// </summary>
public sealed class InputRouter
{
    public const string EnterKey = "ENTER";

    private readonly Engine _engine;
    private readonly Queue<InputAction> _queue = new();
    private UiButton? _pressedButton;
    private Component? _pressedArea;
    private bool _pressedAreaInside;
    private bool _pointerHeld;
    private bool _guiPressSent;
    private Vector2 _lastPixel;

    internal InputRouter(Engine engine)
    {
        _engine = engine;
    }

    public UiButton? HoveredButton { get; private set; }
    public bool PointerHeld => _pointerHeld;

    /// <summary>Canvas point of the last pointer press, move or release handled (centre origin, y up).</summary>
    public Vector2 PointerCanvas { get; private set; }

    /// <summary>Whether the last press went to the pointer area rather than a widget.</summary>
    public bool PressIsOnBoard => _pressedArea is not null;

    public void PointerDown(Vector2 canvasPoint, Vector2 pixel) => _queue.Enqueue(new InputAction(InputActionKind.PointerDown, canvasPoint, pixel, null, 0f));
    public void PointerMove(Vector2 canvasPoint, Vector2 pixel) => _queue.Enqueue(new InputAction(InputActionKind.PointerMove, canvasPoint, pixel, null, 0f));
    public void PointerUp(Vector2 canvasPoint, Vector2 pixel) => _queue.Enqueue(new InputAction(InputActionKind.PointerUp, canvasPoint, pixel, null, 0f));
    public void Key(string keyName) => _queue.Enqueue(new InputAction(InputActionKind.Key, default, default, keyName, 0f));
    public void Wheel(Vector2 canvasPoint, float amount) => _queue.Enqueue(new InputAction(InputActionKind.Wheel, canvasPoint, default, null, amount));

    internal void Process()
    {
        while (_queue.TryDequeue(out var a))
        {
            switch (a.Kind)
            {
                case InputActionKind.PointerDown:
                    Down(a.Canvas, a.Pixel);
                    break;
                case InputActionKind.PointerMove:
                    Move(a.Canvas, a.Pixel);
                    break;
                case InputActionKind.PointerUp:
                    Up(a.Canvas, a.Pixel);
                    break;
                case InputActionKind.Key:
                    PressKey(a.Key!);
                    break;
                case InputActionKind.Wheel:
                    Scroll(a.Canvas, a.Amount);
                    break;
            }
        }
    }

    private void Down(Vector2 canvas, Vector2 pixel)
    {
        _pointerHeld = true;
        _lastPixel = pixel;
        PointerCanvas = canvas;
        var hit = HitTest(canvas);
        var modal = TopModal();
        _pressedButton = null;
        _pressedArea = null;
        if (hit is not null && hit != modal)
        {
            var button = FindUp<UiButton>(hit);
            if (button is not null)
            {
                if (button.IsClickable)
                {
                    _pressedButton = button;
                    button.VisualState = ButtonVisualState.Pressed;
                }
            }
            else
            {
                _pressedArea = FindPointerHandler(hit);
                if (_pressedArea is not null && modal is not null && !IsInside(_pressedArea.Node, modal))
                {
                    _pressedArea = null;
                }
                if (_pressedArea is not null)
                {
                    _pressedAreaInside = true;
                    ((IPointerHandler)_pressedArea).OnPointerDown();
                }
            }
        }
        _guiPressSent = modal is null;
        if (_guiPressSent)
        {
            SendGui(new GuiEvent(GuiEventType.PointerDown, pixel));
        }
    }

    private void Move(Vector2 canvas, Vector2 pixel)
    {
        PointerCanvas = canvas;
        var hit = HitTest(canvas);
        var hover = hit is null ? null : FindUp<UiButton>(hit);
        if (HoveredButton != hover)
        {
            if (HoveredButton is not null && HoveredButton != _pressedButton)
            {
                HoveredButton.VisualState = ButtonVisualState.Normal;
            }
            HoveredButton = hover;
        }
        if (hover is not null && hover != _pressedButton && hover.IsClickable)
        {
            hover.VisualState = ButtonVisualState.Hover;
        }
        if (!_pointerHeld)
        {
            return;
        }
        if (_pressedArea is not null && _pressedAreaInside)
        {
            var rect = _pressedArea.Node.GetComponent<RectTransform>();
            if (rect is not null && !rect.Contains(canvas))
            {
                _pressedAreaInside = false;
                ((IPointerHandler)_pressedArea).OnPointerExit();
            }
        }
        if (pixel != _lastPixel)
        {
            _lastPixel = pixel;
            if (_guiPressSent && TopModal() is null)
            {
                SendGui(new GuiEvent(GuiEventType.Drag, pixel));
            }
        }
    }

    private void Up(Vector2 canvas, Vector2 pixel)
    {
        _pointerHeld = false;
        PointerCanvas = canvas;
        var pressed = _pressedButton;
        _pressedButton = null;
        if (pressed is not null)
        {
            pressed.VisualState = ButtonVisualState.Normal;
            var hit = HitTest(canvas);
            if (hit is not null && FindUp<UiButton>(hit) == pressed)
            {
                pressed.Click();
            }
        }
        // The release is a GUI event while the press is still held, then the area hears of it. A press that
        // began before a modal layer opened still ends, so nothing below is left thinking it is held.
        if (_guiPressSent)
        {
            _guiPressSent = false;
            SendGui(new GuiEvent(GuiEventType.PointerUp, pixel));
        }
        var area = _pressedArea;
        _pressedArea = null;
        if (area is not null)
        {
            ((IPointerHandler)area).OnPointerUp();
        }
    }

    private void Scroll(Vector2 canvas, float amount)
    {
        var hit = HitTest(canvas);
        for (var n = hit; n is not null; n = n.Parent)
        {
            var components = n.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is IScrollHandler s && components[i].IsActive)
                {
                    s.OnScroll(amount);
                    return;
                }
            }
        }
    }

    /// <summary>
    /// Presses and releases the pointer at the middle of the button at a node path and handles it now, the
    /// way a person clicks: it fails when the node is missing, not a button, hidden, not interactable or
    /// covered, and then <paramref name="cover"/> is what lies over its middle (null when nothing takes presses).
    /// <paramref name="canvasToPixel"/> gives the host's pixel for a canvas point, for the GUI events.
    /// </summary>
    public ClickOutcome TryClick(string path, Func<Vector2, Vector2> canvasToPixel, out Node? cover)
    {
        cover = null;
        var node = _engine.Scene.Find(path);
        if (node is null)
        {
            return ClickOutcome.NoNode;
        }
        var button = node.GetComponent<UiButton>();
        var rect = node.GetComponent<RectTransform>();
        if (button is null || rect is null)
        {
            return ClickOutcome.NotAButton;
        }
        if (!node.ActiveInHierarchy)
        {
            return ClickOutcome.Hidden;
        }
        if (!button.Interactable)
        {
            return ClickOutcome.NotInteractable;
        }
        var before = button.ClickCount;
        var canvas = rect.CanvasCenter;
        var covering = HitTest(canvas);
        var pixel = canvasToPixel(canvas);
        PointerDown(canvas, pixel);
        PointerUp(canvas, pixel);
        _engine.ProcessInput();
        if (button.ClickCount != before)
        {
            return ClickOutcome.Clicked;
        }
        cover = covering;
        return ClickOutcome.Covered;
    }

    /// <summary>Whether a click at the middle of the button at a node path would press it now: it is there, shown, interactable and uncovered.</summary>
    public bool CanClick(string path)
    {
        var button = _engine.Scene.Find(path)?.GetComponent<UiButton>();
        return button is not null && button.Node.ActiveInHierarchy && button.Interactable
            && button.Node.GetComponent<RectTransform>() is not null && IsUncovered(button);
    }

    /// <summary>Clicks the button bound to a key; returns whether one was clicked.</summary>
    public bool PressKey(string key)
    {
        var button = string.Equals(key, EnterKey, StringComparison.OrdinalIgnoreCase)
            ? FindTopPrimary()
            : FindKeyButton(key);
        return button is not null && IsUncovered(button) && button.Click();
    }

    /// <summary>A key presses a button only where a pointer could: nothing else may lie over its middle.</summary>
    private bool IsUncovered(UiButton button)
    {
        var rect = button.Node.GetComponent<RectTransform>();
        if (rect is null)
        {
            return true;
        }
        var hit = HitTest(rect.CanvasCenter);
        return hit is not null && FindUp<UiButton>(hit) == button;
    }

    private void SendGui(in GuiEvent e)
    {
        var scene = _engine.Scene;
        var list = scene.Components;
        scene.BeginIteration();
        try
        {
            for (var i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.ReceivesGui && c.IsActive)
                {
                    c.RunGui(e);
                }
            }
        }
        finally
        {
            scene.EndIteration();
        }
    }

    // ---- lookups over the screen interfaces ----

    /// <summary>
    /// The top-most widget under a canvas point that takes presses, or null. While a modal layer is open
    /// only widgets inside it count, and the layer itself takes a press that none of them takes.
    /// </summary>
    public Node? HitTest(Vector2 canvas)
    {
        var modal = TopModal();
        if (modal is not null)
        {
            return HitTest(modal, canvas) ?? modal;
        }
        var roots = _engine.Scene.Roots;
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            if (roots[i].GetComponent<Canvas>() is null)
            {
                continue;
            }
            var hit = HitTest(roots[i], canvas);
            if (hit is not null)
            {
                return hit;
            }
        }
        return null;
    }

    private static Node? HitTest(Node node, Vector2 p)
    {
        if (!node.ActiveInHierarchy)
        {
            return null;
        }
        var rect = node.GetComponent<RectTransform>();
        if (rect is not null && node.GetComponent<UiClip>() is not null && !rect.Contains(p))
        {
            return null;
        }
        var children = node.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitTest(children[i], p);
            if (hit is not null)
            {
                return hit;
            }
        }
        return rect is not null && TakesPresses(node) && rect.Contains(p) ? node : null;
    }

    /// <summary>The open modal layer drawn last (the top-most), or null when none is open.</summary>
    public Node? TopModal()
    {
        Node? found = null;
        var roots = _engine.Scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i].GetComponent<Canvas>() is not null)
            {
                FindModal(roots[i], ref found);
            }
        }
        return found;
    }

    private static void FindModal(Node node, ref Node? found)
    {
        if (!node.ActiveInHierarchy)
        {
            return;
        }
        if (node.GetComponent<UiModal>() is not null)
        {
            found = node;
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            FindModal(children[i], ref found);
        }
    }

    private static bool IsInside(Node node, Node ancestor)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            if (n == ancestor)
            {
                return true;
            }
        }
        return false;
    }

    private static bool TakesPresses(Node node)
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UiButton:
                case IPointerHandler:
                case IScrollHandler:
                    return true;
                case UiImage image when image.RaycastTarget:
                    return true;
            }
        }
        return false;
    }

    private static T? FindUp<T>(Node node) where T : class
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            var c = n.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    private static Component? FindPointerHandler(Node node)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            var components = n.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is IPointerHandler)
                {
                    return components[i];
                }
            }
        }
        return null;
    }

    private UiButton? FindKeyButton(string key)
    {
        UiButton? found = null;
        var modal = TopModal();
        if (modal is not null)
        {
            FindKeyButton(modal, key, ref found);
            return found;
        }
        var roots = _engine.Scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i].GetComponent<Canvas>() is not null)
            {
                FindKeyButton(roots[i], key, ref found);
            }
        }
        return found;
    }

    private static void FindKeyButton(Node node, string key, ref UiButton? found)
    {
        if (!node.ActiveInHierarchy)
        {
            return;
        }
        var b = node.GetComponent<UiButton>();
        if (b is not null && b.Interactable)
        {
            var keys = b.Keys;
            for (var i = 0; i < keys.Length; i++)
            {
                if (string.Equals(keys[i], key, StringComparison.OrdinalIgnoreCase))
                {
                    found = b;
                }
            }
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            FindKeyButton(children[i], key, ref found);
        }
    }

    private UiButton? FindTopPrimary()
    {
        UiButton? found = null;
        var modal = TopModal();
        if (modal is not null)
        {
            FindTopPrimary(modal, ref found);
            return found;
        }
        var roots = _engine.Scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i].GetComponent<Canvas>() is not null)
            {
                FindTopPrimary(roots[i], ref found);
            }
        }
        return found;
    }

    private static void FindTopPrimary(Node node, ref UiButton? found)
    {
        if (!node.ActiveInHierarchy)
        {
            return;
        }
        var b = node.GetComponent<UiButton>();
        if (b is not null && b.IsPrimary && b.Interactable)
        {
            found = b;
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            FindTopPrimary(children[i], ref found);
        }
    }
}
