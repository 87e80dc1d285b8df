namespace Cubefall.Platform.Scheduling;

/// <summary>
/// One piece of background work made once and queued to the thread pool as often as it is needed.
/// Queuing a delegate wraps it in a new object every time; this object is the work item itself, so
/// queuing it from the main thread allocates nothing. Whoever queues it makes sure it is queued at
/// most once at a time (a flag under a lock, or an interlocked one).
/// </summary>
public sealed class ThreadPoolWork : IThreadPoolWorkItem
{
    private readonly Action _run;

    public ThreadPoolWork(Action run)
    {
        ArgumentNullException.ThrowIfNull(run);
        _run = run;
    }

    /// <summary>Queues the work; it runs on a pool thread with no synchronization context.</summary>
    public void Queue() => ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);

    void IThreadPoolWorkItem.Execute() => _run();
}
