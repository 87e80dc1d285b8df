namespace Cubefall.Platform.Ads;

/// <summary>One ad event on its way to the main thread; its relay keeps it for a later event once it is delivered.</summary>
internal sealed class AdEventPost(AdEventRelay relay)
{
    private AdKind _kind;
    private string _eventName = string.Empty;
    private string _msg = string.Empty;

    public void Set(AdKind kind, string eventName, string msg)
    {
        _kind = kind;
        _eventName = eventName;
        _msg = msg;
    }

    /// <summary>On the main thread: hands the event on. The record is free again before the handler runs,
    /// so a handler that raises the next event may reuse it.</summary>
    public void Deliver()
    {
        var kind = _kind;
        var eventName = _eventName;
        var msg = _msg;
        _eventName = string.Empty;
        _msg = string.Empty;
        relay.Return(this);
        relay.Deliver(kind, eventName, msg);
    }
}
