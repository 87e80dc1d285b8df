using System.Collections.Concurrent;

namespace Cubefall.Platform.Scheduling;

/// <summary>
/// Continuations posted from any thread are queued and run on the main thread when the frame loop
/// drains the queue, once per frame. Work posted while draining waits for the next frame.
/// The main thread is the one that made the context, or the one that last called <see cref="BindToCurrentThread"/>
/// (the window builds its engine on a start-up thread and then hands it to the main thread).
/// </summary>
public sealed class MainThreadSynchronizationContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private volatile int _mainThreadId = Environment.CurrentManagedThreadId;

    public int QueuedCount => _queue.Count;

    /// <summary>Makes the calling thread the main thread: a <see cref="Send"/> from it runs at once, from any other it waits for the drain.</summary>
    public void BindToCurrentThread() => _mainThreadId = Environment.CurrentManagedThreadId;

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Environment.CurrentManagedThreadId == _mainThreadId)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Post(s => { d(s); done.Set(); }, state);
        done.Wait();
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was queued before this call.</summary>
    public void Drain(Action<Exception>? onError = null)
    {
        var count = _queue.Count;
        for (var i = 0; i < count && _queue.TryDequeue(out var item); i++)
        {
            try
            {
                item.Callback(item.State);
            }
            catch (Exception e) when (onError is not null)
            {
                onError(e);
            }
        }
    }
}
