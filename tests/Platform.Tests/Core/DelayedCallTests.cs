/*
 * Tests calls that a component schedules by method name and delay, using a headless host whose
 * clock moves only when it is stepped. Invoke returns a handle whose state goes from Pending
 * through Running to Completed, or to Cancelled. InvokeTarget counts its calls and logs their
 * order, and its DuringPass hook lets a test act in the middle of a frame. Several tests use one
 * long step so that many calls fall due together, which is where order and cancelling matter.
 */
using System.Numerics;
using Cubefall.Platform.Hosting;
using Cubefall.Platform.Scheduling;

namespace Cubefall.Platform.Tests.Core;

public sealed class DelayedCallTests
{
    private readonly HeadlessHost _host = new();
    private readonly InvokeTarget _target;

    public DelayedCallTests()
    {
        _target = _host.Scene.CreateRoot("Game").AddComponent<InvokeTarget>();
    }

    [Fact]
    public void ACallByNameIsNotDueAtAQuarterSecondAndRunsAfterThreeTenthsMore()
    {
        var call = _target.Invoke("PassGame", 0.5f);
        // Gives the target its own handle, so that it can record the state seen from inside the
        // call.
        _target.Current = call;

        _host.Step(0.25f);
        Assert.Equal(0, _target.PassCount);
        Assert.Equal(ScheduledCallState.Pending, call.State);
        Assert.True(_target.IsInvoking("PassGame"));

        // The clock goes from 0.25 to 0.55, past the 0.5 at which the call is due.
        _host.Step(0.30f);
        Assert.Equal(1, _target.PassCount);
        Assert.Equal(ScheduledCallState.Running, _target.StateWhileRunning);
        Assert.Equal(ScheduledCallState.Completed, call.State);
        Assert.False(_target.IsInvoking("PassGame"));

        // Further frames show that the call runs once and does not repeat.
        _host.Frames(30);
        Assert.Equal(1, _target.PassCount);
    }

    [Fact]
    public void CancelInvokeByNameCancelsOnlyThatNameAndWithoutANameCancelsAll()
    {
        var pass = _target.Invoke("PassGame", 0.5f);
        var other = _target.Invoke("Other", 0.5f);

        _target.CancelInvoke("PassGame");
        _host.Run(1f);

        Assert.Equal(ScheduledCallState.Cancelled, pass.State);
        Assert.Equal(ScheduledCallState.Completed, other.State);
        Assert.Equal((0, 1), (_target.PassCount, _target.OtherCount));

        var pass2 = _target.Invoke("PassGame", 0.5f);
        var other2 = _target.Invoke("Other", 0.5f);
        _target.CancelInvoke();
        _host.Run(1f);

        Assert.Equal([ScheduledCallState.Cancelled, ScheduledCallState.Cancelled], new[] { pass2.State, other2.State });
        // The counts are unchanged from before, so neither of the second pair ran.
        Assert.Equal((0, 1), (_target.PassCount, _target.OtherCount));
        // Cancelled calls must not linger in the scheduler's count of pending ones.
        Assert.Equal(0, _host.Engine.Scheduler.PendingCount);
    }

    [Fact]
    public void AHandleCancelledAfterItRanStaysCompleted()
    {
        var call = _target.Invoke("Other", 0f);
        _host.Step(0.1f);

        // Cancelling late has no effect, so the state still tells whether the method ran.
        call.Cancel();

        Assert.Equal(ScheduledCallState.Completed, call.State);
    }

    [Fact]
    public void ACallScheduledInTheInputPhaseCountsFromThatFrame()
    {
        var fixture = new UiFixture();
        var host = fixture.Host;
        var target = host.Scene.CreateRoot("Game").AddComponent<InvokeTarget>();
        var button = fixture.Button("Pass", Vector2.Zero);
        button.AddListener(() => target.Invoke("PassGame", 0.5f));
        // Moves the clock to 1 before the click, so that the frame's own time and the time before
        // it can be told apart.
        host.Step(1f);

        // Queued as the desktop host does, so the click happens inside the next frame.
        host.Engine.Input.PointerDown(Vector2.Zero, HeadlessHost.CanvasToPixel(Vector2.Zero));
        host.Engine.Input.PointerUp(Vector2.Zero, HeadlessHost.CanvasToPixel(Vector2.Zero));
        host.Step(0.25f);
        Assert.Equal(1, button.ClickCount);

        host.Step(0.25f);
        // The click falls in the frame at 1.25, so the call is due at 1.75. Counting from the
        // previous frame's time of 1 would have run it here, at 1.5.
        Assert.Equal(0, target.PassCount);

        host.Step(0.25f);
        Assert.Equal(1, target.PassCount);
        Assert.Equal(1.75, target.LastPassTime, 6);
    }

    [Fact]
    public void CallsDueInOneFrameRunByDueTimeThenByWhenTheyWereAsked()
    {
        _target.Invoke("Other", 0.6f);
        _target.Invoke("PassGame", 0.2f);
        _target.Invoke("Other", 0.2f);

        _host.Step(1f);

        // The call due at 0.6 was asked for first but runs last; the two due at 0.2 keep the order
        // in which they were asked.
        Assert.Equal(["PassGame", "Other", "Other"], _target.Order);
    }

    [Fact]
    public void ACallCancelledByAnEarlierCallOfTheSameFrameDoesNotRun()
    {
        var other = _target.Invoke("Other", 0.5f);
        _target.Invoke("PassGame", 0.2f);
        _target.DuringPass = () =>
        {
            // Both calls are already due within this one step, yet the later one still counts as
            // pending and can be cancelled until its turn comes.
            Assert.True(_target.IsInvoking("Other"));
            _target.CancelInvoke("Other");
            Assert.False(_target.IsInvoking("Other"));
        };

        _host.Step(1f);

        Assert.Equal(["PassGame"], _target.Order);
        Assert.Equal(ScheduledCallState.Cancelled, other.State);
    }

    [Fact]
    public void AComponentDestroyedByAnEarlierCallOfTheSameFrameGetsNoMoreCalls()
    {
        var victim = _host.Scene.CreateRoot("Victim").AddComponent<InvokeTarget>();
        // The victim goes after its own call has come due but before it has run, so the scheduler
        // has to notice the loss within the frame.
        _target.DuringPass = () => victim.Node.Destroy();
        _target.Invoke("PassGame", 0.2f);
        var doomed = victim.Invoke("Other", 0.5f);

        _host.Step(1f);

        Assert.Equal(0, victim.OtherCount);
        Assert.Equal(ScheduledCallState.Cancelled, doomed.State);
    }

    [Fact]
    public void ACallThatSchedulesItselfWithNoDelayRunsOncePerFrame()
    {
        _target.Invoke("Repeat", 0f);

        _host.Frames(3);

        // A call asked for with no delay while calls are running waits for the next frame; taken
        // in the same frame, it would never let the frame end.
        Assert.Equal(3, _target.RepeatCount);
    }

    [Fact]
    public void DestroyingTheNodeCancelsItsPendingCalls()
    {
        var call = _target.Invoke("PassGame", 0.5f);

        _target.Node.Destroy();
        _host.Run(1f);

        Assert.Equal(ScheduledCallState.Cancelled, call.State);
        Assert.Equal(0, _target.PassCount);
    }

    [Fact]
    public void AskingForAMethodThatDoesNotExistFailsAtOnce()
    {
        // The name is looked up when the call is asked for, so no step is needed for the failure
        // to appear.
        Assert.Throws<MissingMethodException>(() => _target.Invoke("NoSuchMethod", 1f));
    }
}
