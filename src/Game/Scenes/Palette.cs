/*
 * Supplies the colours that GameScene and ScreenLayout share, named by role, so one changed value
 * reaches each widget or cube built with it; they are read while the scene is being built.
 */
using Cubefall.Platform.Core;

namespace Cubefall.Game.Scenes;

/// <summary>The one palette of the screens.</summary>
public static class Palette
{
    public static readonly Color Background = Color.FromBytes(28, 34, 52);
    public static readonly Color Card = Color.FromBytes(245, 242, 234);
    public static readonly Color CardText = Color.FromBytes(40, 44, 60);
    /// <summary>
    /// Alpha 0.6 lets the screen beneath show through the layer around a card.
    /// </summary>
    public static readonly Color Dim = new(0.05f, 0.06f, 0.1f, 0.6f);
    public static readonly Color Primary = Color.FromBytes(255, 170, 60);
    public static readonly Color Secondary = Color.FromBytes(84, 130, 220);
    public static readonly Color Neutral = Color.FromBytes(110, 118, 140);
    public static readonly Color Danger = Color.FromBytes(220, 80, 80);
    public static readonly Color Text = Color.FromBytes(250, 250, 250);
    public static readonly Color Muted = Color.FromBytes(140, 148, 172);
    public static readonly Color Locked = Color.FromBytes(52, 60, 84);
    public static readonly Color Clear = Color.Clear;
    public static readonly Color Gold = Color.FromBytes(255, 204, 64);
    /// <summary>
    /// Alpha 0.7 keeps the board faintly visible behind the bars.
    /// </summary>
    public static readonly Color Bar = new(0.08f, 0.1f, 0.16f, 0.7f);
    public static readonly Color PlayerCube = Color.FromBytes(255, 150, 50);
    public static readonly Color FallingCube = Color.FromBytes(235, 232, 225);
}
