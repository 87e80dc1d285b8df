/*
 * Tests how the engine's request queue moves work between threads. A client that may run anywhere
 * is asked and read on pool threads, while a main-thread client is asked and read on the main
 * thread; both have their answers delivered when a frame step drains the queue. The tests send
 * with NotedAnswer receivers, use WaitFor until pool work is queued, call Step once, then compare
 * threads, frames and delivery counts.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Cubefall.Platform.Hosting;
using Cubefall.Platform.Web;

namespace Cubefall.Platform.Tests.Core;

public sealed class WebRequestsTests
{
    /// <summary>
    /// Only bounds a failing wait; a passing test moves on as soon as its condition holds.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    [Fact]
    public void AThreadSafeClientIsAskedOffTheMainThreadInOrderAndEachAnswerIsActedOnInTheNextDrain()
    {
        var held = new ConcurrentDictionary<string, TaskCompletionSource<WebResult>>();
        // Each address gets one unfinished task, kept in the dictionary so the test can complete
        // it later in whatever order it likes.
        var client = new PoolWebClient(url => held.GetOrAdd(url, _ => new TaskCompletionSource<WebResult>()).Task);
        var host = new HeadlessHost(web: client);
        var main = Environment.CurrentManagedThreadId;
        var urls = new[] { "http://rank.test/a", "http://rank.test/b", "http://rank.test/c" };
        var answers = new NotedAnswer[urls.Length];

        for (var i = 0; i < urls.Length; i++)
        {
            answers[i] = new NotedAnswer(host.Engine);
            host.Engine.Requests.Send(urls[i], answers[i]);
        }
        // The requests go out on pool threads, so the test must wait for all three before it
        // compares their order.
        WaitFor(() => client.Asked.Length == urls.Length);
        Assert.Equal(urls, Array.ConvertAll(client.Asked, a => a.Url));
        Assert.All(client.Asked, a => Assert.NotEqual(main, a.Thread));

        // Answered out of order; nothing acts on them until a frame drains them.
        held[urls[2]].SetResult(WebResult.Ok("third"));
        held[urls[0]].SetResult(WebResult.Fail("no connection"));
        held[urls[1]].SetResult(WebResult.Ok("second"));
        // Wait until all three reads are queued; stepping sooner could drain only some of them and
        // leave the rest for a later frame.
        WaitFor(() => host.Engine.SyncContext.QueuedCount == urls.Length);
        Assert.All(answers, a => Assert.Equal(0, a.Deliveries));
        host.Step(0.1f);

        // The array follows the order of sending, not of answering, and a failed result reads as
        // its error with a leading exclamation mark.
        Assert.Equal(["!no connection", "second", "third"], Array.ConvertAll(answers, a => a.Read ?? "(nothing read)"));
        Assert.All(answers, a =>
        {
            Assert.NotEqual(main, a.ReadThread);
            Assert.Equal(main, a.DeliverThread);
            // Step is called once on a fresh host, so delivery has to fall in frame 1.
            Assert.Equal(1, a.DeliverFrame);
            Assert.Equal(1, a.Deliveries);
        });
        Assert.Equal(0, host.Engine.Requests.InFlight);
    }

    [Fact]
    public void AClientForTheMainThreadIsAskedAtOnceThereAndAnsweredInTheNextDrain()
    {
        var host = new HeadlessHost();
        host.Web.Add("http://rank.test/a", WebResult.Ok("first"));
        var main = Environment.CurrentManagedThreadId;
        var answer = new NotedAnswer(host.Engine);

        host.Engine.Requests.Send("http://rank.test/a", answer);
        // Checked before any Step: the client was already asked inside Send, yet nothing has been
        // delivered.
        Assert.Equal(["http://rank.test/a"], host.Web.Requests);
        Assert.Equal(0, answer.Deliveries);
        host.Step(0.1f);

        Assert.Equal("first", answer.Read);
        // With this client the read also stays on the main thread, unlike the pool case, where
        // only the delivery does.
        Assert.Equal((main, main, 1L, 1), (answer.ReadThread, answer.DeliverThread, answer.DeliverFrame, answer.Deliveries));
    }

    [Fact]
    public void AnAnswerAlreadyInWhenAskedWaitsForTheNextDrainInsteadOfLandingInsideTheAsker()
    {
        // The asker acts on an answer by asking again (the rank walk does): were the second answer
        // delivered inside the second request, the first answer's step would finish after it and undo it.
        var host = new HeadlessHost(web: new AnsweredAtOnceClient("in already"));
        var main = Environment.CurrentManagedThreadId;
        var answer = new NotedAnswer(host.Engine);

        host.Engine.Requests.Send("http://rank.test/a", answer);
        Assert.Equal(0, answer.Deliveries);
        host.Step(0.1f);

        Assert.Equal("in already", answer.Read);
        Assert.Equal((main, main, 1L, 1), (answer.ReadThread, answer.DeliverThread, answer.DeliverFrame, answer.Deliveries));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AClientThatThrowsGivesAnErrorAnswerAndAReadThatThrowsIsReportedOnTheMainThread(bool rethrow)
    {
        // The broken address throws straight from the responder instead of returning a failed
        // task, while the other one succeeds so that its read can fail.
        var client = new PoolWebClient(url => url.EndsWith("/broken", StringComparison.Ordinal)
            ? throw new InvalidOperationException("client broke")
            : Task.FromResult(WebResult.Ok("fine")));
        var host = new HeadlessHost(web: client);
        host.Engine.RethrowErrors = rethrow;
        var broken = new NotedAnswer(host.Engine);
        var unreadable = new NotedAnswer(host.Engine) { FailWith = new FormatException("bad body") };

        host.Engine.Requests.Send("http://rank.test/broken", broken);
        host.Engine.Requests.Send("http://rank.test/fine", unreadable);
        // Both the error answer and the failed read put an entry in the queue, hence two.
        WaitFor(() => host.Engine.SyncContext.QueuedCount == 2);
        if (rethrow)
        {
            var error = Assert.Throws<FormatException>(() => host.Step(0.1f));
            Assert.Equal("bad body", error.Message);
        }
        else
        {
            host.Step(0.1f);
            Assert.Contains("FormatException: bad body", Assert.Single(host.LogSink.Errors), StringComparison.Ordinal);
        }

        // These hold in both modes: the client's exception is delivered as an ordinary error
        // answer, the failed read delivers nothing, and both requests still leave the in-flight
        // count.
        Assert.Equal("!client broke", broken.Read);
        Assert.Equal(1, broken.Deliveries);
        Assert.Equal(0, unreadable.Deliveries);
        Assert.Equal(0, host.Engine.Requests.InFlight);
    }

    /// <summary>
    /// Polls with a short sleep because the awaited state changes on other threads. The condition
    /// is tested before the clock, so one that is already true passes at once, and one that stays
    /// false fails the test instead of hanging it.
    /// </summary>
    internal static void WaitFor(Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < Patience, "the pool did not answer within " + Patience.TotalSeconds + " s");
            Thread.Sleep(1);
        }
    }
}
