using Cubefall.Platform.Ads;

namespace Cubefall.Platform.Tests.Core;

/// <summary>Registers a handler for every kind of ad on a bridge and writes down the events, as "Kind name msg".</summary>
internal sealed class AdEventLog
{
    public List<string> Events { get; } = [];

    public AdEventLog(IAdBridge bridge)
    {
        foreach (var kind in Enum.GetValues<AdKind>())
        {
            bridge.SetEventHandler(kind, (name, msg) => Events.Add(msg.Length == 0 ? kind + " " + name : kind + " " + name + " " + msg));
        }
    }
}
