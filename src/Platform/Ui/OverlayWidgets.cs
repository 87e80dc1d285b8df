using System.Numerics;
using Cubefall.Platform.Core;

namespace Cubefall.Platform.Ui;

/// <summary>
/// Builds the widgets of the engine's own overlays (the simulated ad cards, the host's dialogs and banners)
/// under the screen canvas, so they are drawn, hit-tested and clicked like the game's own widgets.
/// </summary>
public static class OverlayWidgets
{
    public static readonly Color Ink = new(0.96f, 0.96f, 0.98f, 1f);
    public static readonly Color DarkInk = new(0.16f, 0.17f, 0.24f, 1f);
    public static readonly Color Accent = new(1f, 0.8f, 0.25f, 1f);
    public static readonly Color Muted = new(0.62f, 0.65f, 0.74f, 1f);
    public static readonly Color Card = new(0.96f, 0.95f, 0.92f, 1f);
    public static readonly Color Action = new(0.33f, 0.51f, 0.86f, 1f);
    public static readonly Color Neutral = new(0.43f, 0.46f, 0.55f, 1f);

    private static readonly string[] EscapeKey = ["ESCAPE"];
    private static readonly string[] NoKeys = [];

    /// <summary>The first root that is a screen canvas, or null when the scene has none.</summary>
    public static Node? FindCanvas(Scene scene)
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i].GetComponent<Canvas>() is not null)
            {
                return roots[i];
            }
        }
        return null;
    }

    /// <summary>A hidden full-canvas modal layer under the canvas: a backdrop that takes every press.</summary>
    public static Node ModalLayer(Node canvas, string name, Color backdrop)
    {
        var layer = Image(canvas, name, Canvas.ReferenceSize, Vector2.Zero, backdrop);
        layer.AddComponent<UiModal>();
        layer.SetActive(false);
        return layer;
    }

    /// <summary>Brings a layer to the top of the canvas and shows it.</summary>
    public static void ShowOnTop(Node layer)
    {
        layer.SetAsLastSibling();
        layer.SetActive(true);
    }

    public static Node Rect(Node parent, string name, Vector2 size, Vector2 position)
    {
        var node = new Node(name) { LocalPosition = new Vector3(position, 0f) };
        node.AddComponent(new RectTransform { Size = size });
        parent.AddChild(node);
        return node;
    }

    public static Node Image(Node parent, string name, Vector2 size, Vector2 position, Color color, float radius = 0f, string? icon = null)
    {
        var node = Rect(parent, name, size, position);
        node.AddComponent(new UiImage { Color = color, CornerRadius = radius, Icon = icon });
        return node;
    }

    public static UiText Text(Node parent, string name, Vector2 size, Vector2 position, string text, float fontSize, Color color)
    {
        var node = Rect(parent, name, size, position);
        var t = node.AddComponent(new UiText { FontSize = fontSize, Color = color });
        t.Text = text;
        return t;
    }

    public static UiButton Button(Node parent, string name, Vector2 size, Vector2 position, Color color, Action onClick,
        string? label = null, string? icon = null, bool escape = false, bool primary = false)
    {
        var node = Image(parent, name, size, position, color, MathF.Min(size.X, size.Y) * 0.3f, icon);
        var button = node.AddComponent(new UiButton { Keys = escape ? EscapeKey : NoKeys, IsPrimary = primary });
        button.AddListener(onClick);
        if (label is not null)
        {
            Text(node, "Label", size, Vector2.Zero, label, 34f, Ink);
        }
        return button;
    }

    /// <summary>The mark every simulated ad carries, in the top left of its card: nobody may take it for a real one.</summary>
    public static void Badge(Node layer)
    {
        var badge = Image(layer, "Badge", new Vector2(460f, 72f), new Vector2(-100f, 565f), Accent, 36f);
        Text(badge, "Text", new Vector2(440f, 64f), Vector2.Zero, "模拟广告 | SIMULATED AD", 34f, DarkInk);
    }

    /// <summary>Where a strip of this size sits on the canvas for a position code of the ad bridge (1-9, 0 top left).</summary>
    public static Vector2 Place(Vector2 size, int positionCode, float marginY)
    {
        var (column, row) = Ads.AdPosition.Cell(positionCode);
        var half = Canvas.ReferenceSize / 2f;
        var x = column switch { 0 => -half.X + size.X / 2f, 1 => 0f, _ => half.X - size.X / 2f };
        var y = row switch { 0 => half.Y - size.Y / 2f - marginY, 1 => -marginY, _ => -half.Y + size.Y / 2f + marginY };
        return new Vector2(x, y);
    }
}
