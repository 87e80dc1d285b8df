/*
 * Tells a button's three looks apart; an unset value is Normal, the zero member.
 */
namespace Cubefall.Platform.Ui;

public enum ButtonVisualState
{
    Normal,
    Hover,
    Pressed,
}
