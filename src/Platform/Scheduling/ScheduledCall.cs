namespace Cubefall.Platform.Scheduling;

/// <summary>A delayed call: the owner, the method name it was asked by, when it is due, and its state.</summary>
public sealed class ScheduledCall
{
    internal ScheduledCall(object? owner, string name, Action action, double dueTime, long order)
    {
        Owner = owner;
        Name = name;
        Action = action;
        DueTime = dueTime;
        Order = order;
    }

    public object? Owner { get; }
    public string Name { get; }
    internal Action Action { get; }
    public double DueTime { get; }
    internal long Order { get; }
    public ScheduledCallState State { get; internal set; } = ScheduledCallState.Pending;

    public void Cancel()
    {
        if (State == ScheduledCallState.Pending)
        {
            State = ScheduledCallState.Cancelled;
        }
    }
}
