using System.Numerics;
using Cubefall.Platform.Core;
using Cubefall.Platform.Imaging;
using Cubefall.Platform.Ui;

namespace Cubefall.Desktop.Rendering;

/// <summary>One widget drawing step, in canvas coordinates (centre origin, y up), with its look already decided.</summary>
internal struct UiDraw
{
    public UiDrawKind Kind;
    public Vector2 Min;
    public Vector2 Max;

    /// <summary>How much the node's transform scales the widget (1 when unscaled); radii and text scale with it.</summary>
    public float Scale;

    public Color Fill;
    public float CornerRadius;
    public Color Outline;
    public float OutlineWidth;
    public string? Icon;
    public Color IconColor;

    /// <summary>A picture drawn over the fill in place of the icon, tinted like a button's fill.</summary>
    public Sprite? Sprite;
    public Color SpriteTint;
    public bool PreserveAspect;

    /// <summary>The widget also has a label, so its icon moves to the left end instead of the middle.</summary>
    public bool IconBesideLabel;

    public UiText? Text;
    public Color TextColor;

    /// <summary>For a key hint: the hint text and which side of the button it sits on.</summary>
    public string? Hint;
    public bool HintOnRight;
}
