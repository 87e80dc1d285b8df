/*
 * Checks that code after an await comes back on the main thread, through the engine's SyncContext.
 * Continuations are queued there and drained once per step before the updates, so an answer
 * requested in one frame is seen in the next. A routine passed to StartRoutine must also hand its
 * failure to the frame.
 */
using Cubefall.Platform.Hosting;
using Cubefall.Platform.Web;

namespace Cubefall.Platform.Tests.Core;

public sealed class MainThreadResumeTests
{
    [Fact]
    public void AWebAnswerAwaitedInAComponentResumesOnTheMainThreadInTheNextFramesDrain()
    {
        var host = new HeadlessHost();
        host.Web.Add("http://rank/top", WebResult.Ok("[3,2,1]"));
        var probe = host.Scene.CreateRoot("Ranking").AddComponent(new WebProbe { Url = "http://rank/top" });
        var mainThread = Environment.CurrentManagedThreadId;

        host.Step(0.1f);

        Assert.Equal(["http://rank/top"], host.Web.Requests);
        Assert.Null(probe.Answer);
        // The answer is ready, but its continuation waits in the queue for the next drain.
        Assert.Equal(1, host.Engine.SyncContext.QueuedCount);

        host.Step(0.1f);

        Assert.Equal("[3,2,1]", probe.Answer);
        Assert.Equal(2, probe.ResumeFrame);
        // Resumed in the drain, before this frame's Update looked.
        Assert.Equal(2, probe.FirstUpdateWithAnswer);
        Assert.Equal(mainThread, probe.ResumeThreadId);
        Assert.True(probe.Pending!.IsCompletedSuccessfully);
    }

    [Fact]
    public void WorkPostedWhileDrainingWaitsForTheNextFrame()
    {
        var host = new HeadlessHost();
        var context = host.Engine.SyncContext;
        var ran = new List<string>();
        // The inner Post happens during the drain. It has to wait for the next step; otherwise
        // work that posts itself again could keep one frame from ending.
        context.Post(_ => { ran.Add("first"); context.Post(_ => ran.Add("second"), null); }, null);

        host.Step(0.1f);
        Assert.Equal(["first"], ran);

        host.Step(0.1f);
        Assert.Equal(["first", "second"], ran);
    }
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnExceptionAfterAnAwaitInARoutineIsReportedInTheFrameNotLostInItsTask(bool rethrow)
    {
        var host = new HeadlessHost();
        host.Engine.RethrowErrors = rethrow;
        host.Web.Add("http://rank/top", WebResult.Ok("{}"));
        var engine = host.Engine;

        // The throw comes after the await, so the exception ends up in the returned task and not
        // at the StartRoutine call.
        async Task Routine()
        {
            await engine.Web.GetAsync("http://rank/top");
            throw new FormatException("bad answer");
        }

        engine.StartRoutine(Routine());
        host.Step(0.1f);
        if (rethrow)
        {
            // Several frames give the continuation time to be drained and the failed task to be
            // noticed; the test does not fix the exact frame.
            var error = Assert.Throws<FormatException>(() => host.Frames(3, 0.1f));
            Assert.Equal("bad answer", error.Message);
        }
        else
        {
            host.Frames(3, 0.1f);
            var line = Assert.Single(host.LogSink.Errors);
            Assert.Contains("FormatException: bad answer", line, StringComparison.Ordinal);
        }
    }
}
