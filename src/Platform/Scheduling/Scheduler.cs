namespace Cubefall.Platform.Scheduling;

/// <summary>
/// Delayed calls on the engine's clock. A call is due when the clock has reached its due time;
/// due calls run in the order of their due time, then of scheduling. A call scheduled while the
/// scheduler runs waits for the next frame.
/// It needs nothing but the times it is given, and belongs to one thread, the main thread: the one that
/// made it, or the one its engine was last made current on. Scheduling, cancelling or running from any
/// other thread throws; work finished elsewhere comes back through the main-thread context instead.
/// </summary>
public sealed class Scheduler
{
    private readonly List<ScheduledCall> _pending = [];
    private readonly List<ScheduledCall> _due = [];
    private readonly Stack<ScheduledCall> _free = new();
    private static readonly Comparison<ScheduledCall> ByDueTime =
        static (a, b) => a.DueTime != b.DueTime ? a.DueTime.CompareTo(b.DueTime) : a.Order.CompareTo(b.Order);
    private long _order;
    private int _mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Makes the calling thread the one this scheduler belongs to.</summary>
    public void BindToCurrentThread() => _mainThreadId = Environment.CurrentManagedThreadId;

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    private void CheckThread()
    {
        if (!IsMainThread)
        {
            throw new InvalidOperationException("delayed calls belong to the main thread (thread " + _mainThreadId
                + "), not to thread " + Environment.CurrentManagedThreadId + "; post the work to the main-thread context");
        }
    }

    public double CurrentTime { get; private set; }

    public int PendingCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _pending.Count; i++)
            {
                if (_pending[i].State == ScheduledCallState.Pending)
                {
                    n++;
                }
            }
            return n;
        }
    }

    public ScheduledCall Schedule(object? owner, string name, Action action, float delaySeconds)
    {
        CheckThread();
        var call = new ScheduledCall(owner, name, action, CurrentTime + Math.Max(0f, delaySeconds), _order++);
        _pending.Add(call);
        return call;
    }

    public ScheduledCall Schedule(Action action, float delaySeconds) => Schedule(null, string.Empty, action, delaySeconds);

    /// <summary>
    /// As <see cref="Schedule(object?, string, Action, float)"/>, for a caller that keeps no handle: the call's
    /// object is taken back once it has run or been cancelled, and serves a later call. After its first use
    /// this allocates nothing.
    /// </summary>
    public void ScheduleUnheld(object? owner, string name, Action action, float delaySeconds)
    {
        CheckThread();
        var due = CurrentTime + Math.Max(0f, delaySeconds);
        if (_free.TryPop(out var call))
        {
            call.Set(owner, name, action, due, _order++);
        }
        else
        {
            call = new ScheduledCall(owner, name, action, due, _order++) { Reusable = true };
        }
        _pending.Add(call);
    }

    private void Recycle(ScheduledCall call)
    {
        if (call.Reusable)
        {
            call.Clear();
            _free.Push(call);
        }
    }

    /// <summary>Cancels the pending calls of an owner, all of them or those with one name.</summary>
    /// <remarks>Calls already taken out as due in this frame, but not run yet, are cancelled too.</remarks>
    public void Cancel(object owner, string? name)
    {
        CheckThread();
        Cancel(_pending, owner, name);
        Cancel(_due, owner, name);
    }

    private static void Cancel(List<ScheduledCall> calls, object owner, string? name)
    {
        for (var i = 0; i < calls.Count; i++)
        {
            var c = calls[i];
            if (ReferenceEquals(c.Owner, owner) && (name is null || c.Name == name))
            {
                c.Cancel();
            }
        }
    }

    public bool IsPending(object owner, string name) => IsPending(_pending, owner, name) || IsPending(_due, owner, name);

    private static bool IsPending(List<ScheduledCall> calls, object owner, string name)
    {
        for (var i = 0; i < calls.Count; i++)
        {
            var c = calls[i];
            if (c.State == ScheduledCallState.Pending && ReferenceEquals(c.Owner, owner) && c.Name == name)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Moves the clock without running anything, so calls scheduled early in a frame count from that frame's time.</summary>
    public void AdvanceTo(double now) => CurrentTime = now;

    /// <summary>Advances the clock to <paramref name="now"/> and runs every call that is due.</summary>
    public void Run(double now, Action<Exception>? onError = null)
    {
        CheckThread();
        CurrentTime = now;
        _due.Clear();
        for (var i = _pending.Count - 1; i >= 0; i--)
        {
            var c = _pending[i];
            if (c.State != ScheduledCallState.Pending)
            {
                _pending.RemoveAt(i);
                Recycle(c);
            }
            else if (c.DueTime <= now)
            {
                _due.Add(c);
                _pending.RemoveAt(i);
            }
        }
        if (_due.Count == 0)
        {
            return;
        }
        _due.Sort(ByDueTime);
        for (var i = 0; i < _due.Count; i++)
        {
            var c = _due[i];
            if (c.State != ScheduledCallState.Pending)
            {
                continue;
            }
            c.State = ScheduledCallState.Running;
            try
            {
                c.Action();
            }
            catch (Exception e) when (onError is not null)
            {
                onError(e);
            }
            finally
            {
                c.State = ScheduledCallState.Completed;
            }
        }
        for (var i = 0; i < _due.Count; i++)
        {
            Recycle(_due[i]);
        }
        _due.Clear();
    }
}
