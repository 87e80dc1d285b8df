namespace Cubefall.Platform.Ads;

/// <summary>
/// Holds the four handlers of a bridge and delivers events to them through the main-thread context,
/// so a handler runs between frames and never inside the bridge call (or the click) that raised it.
/// </summary>
public sealed class AdEventRelay
{
    private readonly SynchronizationContext _mainThread;
    private readonly AdEventHandler?[] _handlers = new AdEventHandler?[4];

    public AdEventRelay(SynchronizationContext mainThread)
    {
        ArgumentNullException.ThrowIfNull(mainThread);
        _mainThread = mainThread;
    }

    public void SetHandler(AdKind kind, AdEventHandler handler) => _handlers[(int)kind] = handler;

    public bool HasHandler(AdKind kind) => _handlers[(int)kind] is not null;

    /// <summary>Queues one event; it reaches the handler registered for its kind when it is delivered.</summary>
    public void Post(AdKind kind, string eventName, string msg) =>
        _mainThread.Post(_ => _handlers[(int)kind]?.Invoke(eventName, msg), null);
}
