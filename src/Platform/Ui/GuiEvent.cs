using System.Numerics;

namespace Cubefall.Platform.Ui;

/// <summary>An immediate-mode pointer event; the position is in window pixels, origin top left, y down.</summary>
public readonly record struct GuiEvent(GuiEventType Type, Vector2 Position);
