using Cubefall.Platform.Core;

namespace Cubefall.Platform.Ui;

/// <summary>Clips what is drawn below this node, and what can be pressed there, to this node's rectangle.</summary>
public sealed class UiClip : Component
{
}
