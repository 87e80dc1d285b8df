/*
 * Builds widgets by layering: Rect makes a node with a RectTransform and attaches it to the
 * parent, Image and Text each put one more component on such a node, and Button adds a UiButton to
 * an Image. Rect, Image and Button return the node, while Text returns its component so callers
 * can change the words later. No state is kept, so each call adds another child to the parent.
 */
using System.Numerics;
using Cubefall.Platform.Core;
using Cubefall.Platform.Ui;

namespace Cubefall.Game.Scenes;

/// <summary>Small helpers that build widgets for the scene code.</summary>
public static class UiFactory
{
    public static Node Rect(Node parent, string name, Vector2 size, Vector2 position)
    {
        var node = new Node(name) { LocalPosition = new Vector3(position, 0f) };
        node.AddComponent(new RectTransform { Size = size });
        parent.AddChild(node);
        return node;
    }

    public static Node Image(Node parent, string name, Vector2 size, Vector2 position, Color color, float radius = 0f, string? icon = null, bool raycast = true)
    {
        var node = Rect(parent, name, size, position);
        node.AddComponent(new UiImage { Color = color, CornerRadius = radius, Icon = icon, RaycastTarget = raycast });
        return node;
    }

    public static UiText Text(Node parent, string name, Vector2 size, Vector2 position, string text, float fontSize, Color color, TextAlignment alignment = TextAlignment.Center)
    {
        var node = Rect(parent, name, size, position);
        var t = node.AddComponent(new UiText { FontSize = fontSize, Color = color, Alignment = alignment });
        t.Text = text;
        return t;
    }

    public static Node Button(Node parent, string name, Vector2 size, Vector2 position, Color color, Action onClick,
        string? label = null, string? icon = null, float radius = 24f, string[]? keys = null, bool primary = false, float fontSize = 40f)
    {
        var node = Image(parent, name, size, position, color, radius, icon);
        var button = node.AddComponent(new UiButton { IsPrimary = primary, Keys = keys ?? [] });
        button.AddListener(onClick);
        // Only null leaves the label out; an empty string still adds a "Label" child, at zero
        // offset and as large as the button.
        if (label is not null)
        {
            var t = Text(node, "Label", size, Vector2.Zero, label, fontSize, Palette.Text);
            t.Node.GetComponent<RectTransform>()!.Size = size;
        }
        return node;
    }
}
