/*
 * Says what the pointer did in a GuiEvent; a default event reads as PointerDown.
 */
namespace Cubefall.Platform.Ui;

public enum GuiEventType
{
    PointerDown,
    Drag,
    PointerUp,
}
