/*
 * Drives a scheduler by hand, with no engine or frames, so each due time can be worked out from
 * the numbers in the test. The tests cover the order of calls within one run, delays counted from
 * the current clock, errors thrown by a call, and the rule that only the bound thread may use the
 * scheduler.
 */
using Cubefall.Platform.Scheduling;

namespace Cubefall.Platform.Tests.Core;

/// <summary>The scheduler on its own, driven by nothing but the times it is given.</summary>
public sealed class SchedulerTests
{
    [Fact]
    public void DueCallsRunByDueTimeThenByOrderAndACallMadeWhileRunningWaitsForTheNextRun()
    {
        var scheduler = new Scheduler();
        var ran = new List<string>();
        scheduler.Schedule(() => ran.Add("b"), 0.5f);
        scheduler.Schedule(() => ran.Add("a"), 0.2f);
        scheduler.Schedule(() =>
        {
            ran.Add("c");
            scheduler.Schedule(() => ran.Add("later"), 0f);
        }, 0.5f);
        scheduler.Schedule(() => ran.Add("far"), 2f);

        scheduler.Run(0.1);
        Assert.Empty(ran);
        // Due by now are "a" at 0.2, then "b" and "c", which tie at 0.5 and run in the order they
        // were scheduled.
        scheduler.Run(0.6);
        Assert.Equal(["a", "b", "c"], ran);
        // The time has not moved: "later" was already due, with a delay of 0, but had to wait for
        // a run of its own. Only "far", due at 2, is left.
        scheduler.Run(0.6);
        Assert.Equal(["a", "b", "c", "later"], ran);
        Assert.Equal(1, scheduler.PendingCount);
    }

    [Fact]
    public void ADelayCountsFromTheTimeTheClockWasAdvancedToAndAFailingCallDoesNotStopTheOthers()
    {
        var scheduler = new Scheduler();
        var errors = new List<Exception>();
        var ran = 0;
        scheduler.AdvanceTo(10);
        var failing = scheduler.Schedule(() => throw new InvalidOperationException("on purpose"), 1f);
        scheduler.Schedule(() => ran++, 1f);

        // With the clock at 10 and a delay of 1, both calls are due at 11, so 10.5 runs neither.
        scheduler.Run(10.5, errors.Add);
        Assert.Equal(0, ran);
        scheduler.Run(11, errors.Add);

        Assert.Equal(1, ran);
        Assert.Single(errors);
        Assert.Equal(ScheduledCallState.Completed, failing.State);
    }

    [Fact]
    public void AnotherThreadCannotScheduleCancelOrRunUntilTheSchedulerIsBoundToIt()
    {
        var scheduler = new Scheduler();
        var owner = new object();
        var errors = new List<string>();
        // A thread of its own: a pool task could run on the very thread that made the scheduler.
        var other = new Thread(() =>
        {
            Try(() => scheduler.Schedule(owner, "x", () => { }, 1f), errors);
            Try(() => scheduler.Cancel(owner, null), errors);
            Try(() => scheduler.Run(1), errors);
            scheduler.BindToCurrentThread();
            scheduler.Schedule(owner, "y", () => { }, 1f);
        });
        other.Start();
        // The list has no lock; joining first makes it fit to read here.
        other.Join();

        Assert.Equal(3, errors.Count);
        Assert.All(errors, e => Assert.Contains("main thread", e, StringComparison.Ordinal));
        Assert.Equal(1, scheduler.PendingCount);
    }

    /// <summary>
    /// Another exception type would escape on the second thread and end the test process.
    /// </summary>
    private static void Try(Action action, List<string> caught)
    {
        try
        {
            action();
        }
        catch (InvalidOperationException e)
        {
            caught.Add(e.Message);
        }
    }
}
