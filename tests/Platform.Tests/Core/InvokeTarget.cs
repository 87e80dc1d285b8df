using Cubefall.Platform.Core;
using Cubefall.Platform.Scheduling;

namespace Cubefall.Platform.Tests.Core;

/// <summary>Methods to be called later by name, counting their calls and the clock they ran at.</summary>
internal sealed class InvokeTarget : Component
{
    public int PassCount { get; private set; }
    public int OtherCount { get; private set; }
    public List<string> Order { get; } = [];

    /// <summary>Extra work done inside PassGame.</summary>
    public Action? DuringPass { get; set; }
    public int RepeatCount { get; private set; }
    public double LastPassTime { get; private set; } = -1;

    /// <summary>The handle of the call being run, and the state it had while running.</summary>
    public ScheduledCall? Current { get; set; }
    public ScheduledCallState? StateWhileRunning { get; private set; }

    private void PassGame()
    {
        PassCount++;
        LastPassTime = Engine.Time;
        StateWhileRunning = Current?.State;
        Order.Add(nameof(PassGame));
        DuringPass?.Invoke();
    }

    private void Other()
    {
        OtherCount++;
        Order.Add(nameof(Other));
    }

    // Schedules itself again at once: must run once per frame, not loop within one.
    private void Repeat()
    {
        RepeatCount++;
        Invoke(nameof(Repeat), 0f);
    }
}
