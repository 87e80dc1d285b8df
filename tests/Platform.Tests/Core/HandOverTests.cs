using Cubefall.Platform.Hosting;
using Cubefall.Platform.Web;

namespace Cubefall.Platform.Tests.Core;

/// <summary>
/// The window builds its engine and scene on a start-up thread while the window opens, then the window's
/// thread takes the engine over with <c>MakeCurrent</c>: from then on that thread is the main thread for
/// the delayed calls, the awaited answers and <c>Send</c>, whatever was begun on the start-up thread.
/// </summary>
[Collection(CurrentEngineCollection.Name)]
public sealed class HandOverTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    [Fact]
    public async Task WorkBegunOnTheStartUpThreadRunsOnTheThreadThatTakesTheEngineOver()
    {
        HeadlessHost? host = null;
        InvokeTarget? target = null;
        Task<int>? answer = null;
        var made = OnThread(() =>
        {
            host = new HeadlessHost();
            host.Web.Add("http://rank/top", WebResult.Ok("[1]"));
            target = host.Scene.CreateRoot("Probe").AddComponent<InvokeTarget>();
            target.Invoke("PassGame", 0.05f);
            answer = ResumedOn(host);
        });
        Assert.True(made.Join(Patience));

        var sendRanAt = -1;
        var sendReturned = false;
        var ranBeforeSendReturned = false;
        var steps = 0;
        Exception? failure = null;
        var taker = OnThread(() =>
        {
            try
            {
                host!.Engine.MakeCurrent();
                // A Send from the main thread runs at once; were the context still the start-up thread's, it would
                // wait for a drain that only this thread can run, for ever.
                host.Engine.SyncContext.Send(_ => { sendRanAt = Environment.CurrentManagedThreadId; ranBeforeSendReturned = !sendReturned; }, null);
                sendReturned = true;
                for (; steps < 3; steps++)
                {
                    host.Step(0.1f);
                }
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        Assert.True(taker.Join(Patience), "the thread that took the engine over is stuck (a Send waiting for its own drain?)");
        Assert.Null(failure);
        Assert.Equal(taker.ManagedThreadId, sendRanAt);
        Assert.True(ranBeforeSendReturned);
        Assert.Equal(3, steps);
        // The delayed call scheduled on the start-up thread ran in a frame of the new main thread.
        Assert.Equal(1, target!.PassCount);
        Assert.True(answer!.IsCompletedSuccessfully);
        Assert.Equal(taker.ManagedThreadId, await answer);
    }

    private static async Task<int> ResumedOn(HeadlessHost host)
    {
        await host.Engine.Web.GetAsync("http://rank/top");
        return Environment.CurrentManagedThreadId;
    }

    private static Thread OnThread(Action work)
    {
        var thread = new Thread(() => work()) { IsBackground = true };
        thread.Start();
        return thread;
    }
}
