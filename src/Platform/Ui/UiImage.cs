using Cubefall.Platform.Core;
using Cubefall.Platform.Imaging;

namespace Cubefall.Platform.Ui;

/// <summary>A filled, optionally rounded rectangle with an optional icon drawn by the host.</summary>
public sealed class UiImage : Component
{
    public Color Color { get; set; } = Color.White;
    public float CornerRadius { get; set; }
    public Color OutlineColor { get; set; } = Color.Clear;
    public float OutlineWidth { get; set; }

    /// <summary>
    /// Name of a procedural icon the host draws over the fill; null for none. The desktop host knows:
    /// "home", "sound", "sound-off", "music", "music-off", "arrows", "reset", "help", "close", "coin", "lock", "next", "replay",
    /// "skip", "play", "video", and the diagonal arrows "up-left", "up-right", "down-left", "down-right".
    /// An unknown name draws a small hollow square. With a label on the same widget the icon sits at its left end.
    /// </summary>
    public string? Icon { get; set; }
    public Color IconColor { get; set; } = Color.White;

    /// <summary>A picture drawn over the fill, tinted by the button state like the fill; null for none. It replaces the icon.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Fit the sprite inside the rectangle with its own shape, instead of stretching it over the whole rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Whether the image takes pointer presses (and so keeps them from what lies beneath).</summary>
    public bool RaycastTarget { get; set; } = true;
}
