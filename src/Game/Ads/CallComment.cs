using Cubefall.Platform.Core;

namespace Cubefall.Game.Ads;

/// <summary>A component of the review scene with no behaviour of its own.</summary>
public sealed class CallComment : Component
{
}
