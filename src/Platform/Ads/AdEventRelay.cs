namespace Cubefall.Platform.Ads;

/// <summary>
/// Holds the four handlers of a bridge and delivers events to them through the main-thread context,
/// so a handler runs between frames and never inside the bridge call (or the click) that raised it.
/// An event waits in a small record kept for the next one once delivered, so raising events in play
/// allocates nothing once a few have been used.
/// </summary>
public sealed class AdEventRelay
{
    // Made once: the record is the state, so no closure is built per event.
    private static readonly SendOrPostCallback DeliverCallback = static state => ((AdEventPost)state!).Deliver();

    private readonly SynchronizationContext _mainThread;
    private readonly AdEventHandler?[] _handlers = new AdEventHandler?[4];
    private readonly Stack<AdEventPost> _spare = new();

    public AdEventRelay(SynchronizationContext mainThread)
    {
        ArgumentNullException.ThrowIfNull(mainThread);
        _mainThread = mainThread;
    }

    public void SetHandler(AdKind kind, AdEventHandler handler) => _handlers[(int)kind] = handler;

    public bool HasHandler(AdKind kind) => _handlers[(int)kind] is not null;

    /// <summary>Queues one event; it reaches the handler registered for its kind when it is delivered.</summary>
    public void Post(AdKind kind, string eventName, string msg)
    {
        AdEventPost? post;
        // A bridge may raise events from its own thread: the records are shared under a lock.
        lock (_spare)
        {
            _spare.TryPop(out post);
        }
        post ??= new AdEventPost(this);
        post.Set(kind, eventName, msg);
        _mainThread.Post(DeliverCallback, post);
    }

    internal void Deliver(AdKind kind, string eventName, string msg) => _handlers[(int)kind]?.Invoke(eventName, msg);

    internal void Return(AdEventPost post)
    {
        lock (_spare)
        {
            _spare.Push(post);
        }
    }
}
