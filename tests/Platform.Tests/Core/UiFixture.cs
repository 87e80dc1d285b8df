/*
 * Builds small widget trees on a headless host for UI tests. The constructor makes the host and
 * its canvas root. Button, Panel and Area each get a placed and sized node from Widget, then add
 * their own component to it and return that component rather than the node.
 */
using System.Numerics;
using Cubefall.Platform.Core;
using Cubefall.Platform.Hosting;
using Cubefall.Platform.Ui;

namespace Cubefall.Platform.Tests.Core;

/// <summary>A headless host with one "Canvas" root and helpers to put widgets on it.</summary>
internal sealed class UiFixture
{
    public UiFixture()
    {
        Host = new HeadlessHost();
        Canvas = Host.Scene.CreateRoot("Canvas");
        Canvas.AddComponent<Canvas>();
    }

    public HeadlessHost Host { get; }
    public Node Canvas { get; }

    public static Node Widget(Node parent, string name, Vector2 at, Vector2 size)
    {
        var node = new Node(name) { LocalPosition = new Vector3(at, 0f) };
        node.AddComponent(new RectTransform { Size = size });
        parent.AddChild(node);
        return node;
    }

    /// <summary>
    /// A null parent puts the button straight on the canvas; with no keys given, Keys is an empty
    /// array, not null.
    /// </summary>
    public UiButton Button(string name, Vector2 at, Node? parent = null, params string[] keys)
    {
        var node = Widget(parent ?? Canvas, name, at, new Vector2(100f, 100f));
        return node.AddComponent(new UiButton { Keys = keys });
    }

    /// <summary>A full-canvas image, as a dialog's dimmed backdrop.</summary>
    public UiImage Panel(string name, Node? parent = null)
    {
        // Inside this class plain Canvas means the Node property, so the type has to be reached
        // through its namespace.
        var node = Widget(parent ?? Canvas, name, Vector2.Zero, Ui.Canvas.ReferenceSize);
        return node.AddComponent(new UiImage());
    }

    public PointerArea Area(string name, Vector2 at, Vector2 size)
    {
        var node = Widget(Canvas, name, at, size);
        return node.AddComponent(new PointerArea());
    }
}
