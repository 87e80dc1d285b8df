using Cubefall.Platform.Core;
using Cubefall.Platform.Ui;

namespace Cubefall.Desktop.Rendering;

/// <summary>
/// How a button shows its state: hover a little lighter, pressed darker and slightly smaller, and a
/// button that cannot be pressed greyed and faded, along with everything drawn on it.
/// </summary>
internal static class WidgetLook
{
    public const float PressedShrink = 0.96f;
    public const float DisabledAlpha = 0.45f;

    public static Color Fill(Color baseColor, ButtonVisualState state, bool disabled)
    {
        if (disabled)
        {
            return Disabled(baseColor);
        }
        return state switch
        {
            ButtonVisualState.Hover => Mix(baseColor, Color.White, 0.18f),
            ButtonVisualState.Pressed => Mix(baseColor, Color.Black, 0.22f),
            _ => baseColor,
        };
    }

    /// <summary>Half way to grey and faded: readable, and plainly not pressable.</summary>
    public static Color Disabled(Color c)
    {
        var grey = (c.R + c.G + c.B) / 3f;
        return new Color((c.R + grey) * 0.5f, (c.G + grey) * 0.5f, (c.B + grey) * 0.5f, c.A * DisabledAlpha);
    }

    public static Color Faded(Color c) => c.WithAlpha(c.A * DisabledAlpha);

    public static Color Mix(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A);
}
