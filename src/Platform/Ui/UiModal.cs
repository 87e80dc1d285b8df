using Cubefall.Platform.Core;

namespace Cubefall.Platform.Ui;

/// <summary>
/// Marks a widget layer as modal: while it is active, pointer presses, drags, the wheel and keys reach
/// only widgets inside it, and nothing below it (buttons, the board, GUI events) hears of them. With
/// several open, the one drawn last (the top-most) wins.
/// </summary>
public sealed class UiModal : Component
{
}
