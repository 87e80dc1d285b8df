/*
 * Selects which handler InputRouter.Process runs for each action it dequeues.
 */
namespace Cubefall.Platform.Input;

internal enum InputActionKind
{
    PointerDown,
    PointerMove,
    PointerUp,
    Key,
    Wheel,
}
