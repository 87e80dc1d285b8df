namespace Cubefall.Platform.Tests.Services;

/// <summary>A stand-in for the frame loop's main-thread context: posts wait in a queue until the test drains it.</summary>
internal sealed class QueueSynchronizationContext : SynchronizationContext
{
    private readonly Queue<(SendOrPostCallback Callback, object? State)> _queue = new();

    public int Pending
    {
        get
        {
            lock (_queue)
            {
                return _queue.Count;
            }
        }
    }

    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (_queue)
        {
            _queue.Enqueue((d, state));
        }
    }

    /// <summary>Runs what is queued now, with this context current; posts made meanwhile wait for the next drain.</summary>
    public int Drain()
    {
        (SendOrPostCallback Callback, object? State)[] batch;
        lock (_queue)
        {
            batch = _queue.ToArray();
            _queue.Clear();
        }

        var previous = Current;
        SetSynchronizationContext(this);
        try
        {
            foreach (var (callback, state) in batch)
            {
                callback(state);
            }
        }
        finally
        {
            SetSynchronizationContext(previous);
        }

        return batch.Length;
    }
}
