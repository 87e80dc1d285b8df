using Cubefall.Platform.Core;

namespace Cubefall.Game.Screens;

/// <summary>Picks the tablet or the phone layout once, by the device's model name.</summary>
public sealed class ShowIpad : Component
{
    public Node? Ipad;
    public Node? Iphone;

    protected override void Awake()
    {
        var tablet = Engine.Device.Model.ToLowerInvariant().Trim().StartsWith("ipad", StringComparison.Ordinal);
        Ipad?.SetActive(tablet);
        Iphone?.SetActive(!tablet);
    }
}
