namespace Cubefall.Platform.Scheduling;

/// <summary>A delayed call: the owner, the method name it was asked by, when it is due, and its state.</summary>
public sealed class ScheduledCall
{
    internal ScheduledCall(object? owner, string name, Action action, double dueTime, long order)
    {
        Set(owner, name, action, dueTime, order);
    }

    public object? Owner { get; private set; }
    public string Name { get; private set; } = string.Empty;
    internal Action Action { get; private set; } = null!;
    public double DueTime { get; private set; }
    internal long Order { get; private set; }
    public ScheduledCallState State { get; internal set; }

    /// <summary>Whether its scheduler takes the object back once it is over (no one holds it).</summary>
    internal bool Reusable { get; set; }

    internal void Set(object? owner, string name, Action action, double dueTime, long order)
    {
        Owner = owner;
        Name = name;
        Action = action;
        DueTime = dueTime;
        Order = order;
        State = ScheduledCallState.Pending;
    }

    /// <summary>Lets go of the owner and the step of a call that is over, before its object is kept for reuse.</summary>
    internal void Clear()
    {
        Owner = null;
        Action = null!;
    }

    public void Cancel()
    {
        if (State == ScheduledCallState.Pending)
        {
            State = ScheduledCallState.Cancelled;
        }
    }
}
