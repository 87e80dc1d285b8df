/*
 * Tests the fake web client that other tests use in place of a network. It covers route choice,
 * recording of requests, answers that arrive through the synchronization context, held requests
 * and forwarding to a real client. Tests about timing install a QueueSynchronizationContext, start
 * callers without awaiting them, and call Drain to let their continuations run, so the order of
 * events is fixed by the test.
 */
using Cubefall.Platform.Web;

namespace Cubefall.Platform.Tests.Services;

public sealed class FakeWebClientTests
{
    [Fact]
    public async Task AnswersFromTheTableAndRecordsEveryAddressInOrder()
    {
        // The routes overlap on purpose. An exact address beats a prefix that also covers it, and
        // the longer of two matching prefixes wins even though it was added last.
        var client = new FakeWebClient()
            .Add("http://rank/top", WebResult.Ok("[1,2]"))
            .Add("http://rank/echo", url => WebResult.Ok(url.ToUpperInvariant()))
            .AddPrefix("http://rank/", WebResult.Ok("prefix"))
            .AddPrefix("http://rank/player?", WebResult.Ok("longer prefix"));

        Assert.Equal("[1,2]", (await client.GetAsync("http://rank/top")).Text);
        Assert.Equal("HTTP://RANK/ECHO", (await client.GetAsync("http://rank/echo")).Text);
        Assert.Equal("longer prefix", (await client.GetAsync("http://rank/player?id=3")).Text);
        Assert.Equal("prefix", (await client.GetAsync("http://rank/other")).Text);
        // An address without a route gives an error result rather than an exception, and is
        // recorded like the others.
        var unknown = await client.GetAsync("http://elsewhere/");

        Assert.True(unknown.IsError);
        Assert.StartsWith("no route", unknown.Error, StringComparison.Ordinal);
        Assert.Equal(
            ["http://rank/top", "http://rank/echo", "http://rank/player?id=3", "http://rank/other", "http://elsewhere/"],
            client.Requests);
        Assert.Equal(1, client.CountOf("http://rank/top"));
    }

    [Fact]
    public void TheRequestIsRecordedAtOnceAndTheAnswerArrivesThroughTheContext()
    {
        var client = new FakeWebClient().Add("http://a/", WebResult.Ok("body"));
        var context = new QueueSynchronizationContext();
        var previous = SynchronizationContext.Current;
        // Must be set before the call, because await captures the context that is current at that
        // moment.
        SynchronizationContext.SetSynchronizationContext(context);
        string? seen = null;
        try
        {
            async Task CallerAsync() => seen = (await client.GetAsync("http://a/")).Text;

            var caller = CallerAsync();

            Assert.Equal(["http://a/"], client.Requests);
            // The caller is still waiting although the route has a ready answer: its continuation
            // sits in the queue until Drain runs it.
            Assert.False(caller.IsCompleted);
            Assert.Null(seen);

            context.Drain();

            Assert.True(caller.IsCompleted);
            Assert.Equal("body", seen);
        }
        finally
        {
            // Put the old context back even when an assertion fails, or later awaits on this
            // thread would post to a queue nobody drains.
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    [Fact]
    public async Task AThrowingResponderBecomesAnError()
    {
        // The responder throws while the answer is being made; the awaiting caller must get the
        // message in an error result instead of the exception.
        var client = new FakeWebClient().Add("http://a/", _ => throw new InvalidOperationException("oops"));

        var result = await client.GetAsync("http://a/");

        Assert.True(result.IsError);
        Assert.Contains("oops", result.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void HeldAnswersArriveInTheOrderTheyAreReleased()
    {
        var client = new FakeWebClient()
            .Add("http://a/", WebResult.Ok("a"))
            .Add("http://b/", WebResult.Ok("b"))
            .Hold("http://a/");
        var context = new QueueSynchronizationContext();
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(context);
        var seen = new List<string>();
        try
        {
            async Task CallerAsync(string url) => seen.Add((await client.GetAsync(url)).Text);
            _ = CallerAsync("http://a/");
            _ = CallerAsync("http://b/");
            context.Drain();
            // The address asked second finishes first, since only the other one is held.
            Assert.Equal(["b"], seen);

            // Replacing the route while its request is held changes what that request receives, so
            // the answer is looked up on release, not when asked.
            client.Add("http://a/", WebResult.Ok("a, answered later"));
            Assert.Equal(1, client.Release("http://a/"));
            context.Drain();
            Assert.Equal(["b", "a, answered later"], seen);
            // Release returns how many requests it let go: 1 before, and 0 now that none are
            // waiting.
            Assert.Equal(0, client.Release("http://a/"));
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    [Fact]
    public void RequestsUnderAHeldPrefixWaitForTheTestAndResumeInTheOrderTheyAreAnswered()
    {
        // The hold outranks the exact route: the first address has an answer ready but must wait
        // all the same.
        var client = new FakeWebClient().Add("http://rank/top", WebResult.Ok("table")).HoldPrefix("http://rank/");
        var context = new QueueSynchronizationContext();
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(context);
        var seen = new List<string>();
        try
        {
            async Task CallerAsync(string url) => seen.Add((await client.GetAsync(url)).Text);

            var first = CallerAsync("http://rank/top");
            var second = CallerAsync("http://rank/city");
            context.Drain();
            Assert.Empty(seen);
            Assert.Equal(["http://rank/top", "http://rank/city"], client.Held.Select(h => h.Url));

            // Answering takes the request off the Held list, which is in order of asking, so index
            // 1 is the second caller and the first is left alone there.
            client.Held[1].Answer(WebResult.Ok("city answer"));
            context.Drain();
            Assert.Equal(["city answer"], seen);
            var top = Assert.Single(client.Held);
            Assert.False(first.IsCompleted);

            // The result given here is what the caller sees, not the "table" of the route. A held
            // request can be answered once; a second try throws even before the first answer has
            // been drained.
            top.Answer(WebResult.Ok("top answer"));
            Assert.Throws<InvalidOperationException>(() => top.Answer(WebResult.Ok("again")));
            context.Drain();
            Assert.Equal(["city answer", "top answer"], seen);
            Assert.True(first.IsCompleted && second.IsCompleted);
            Assert.Empty(client.Held);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    [Fact]
    public async Task ForwardedRequestsGetTheOtherClientsAnswerAndAreStillRecorded()
    {
        // A real server on the local machine that knows one path and gives 404 for others, so the
        // forwarded calls go through actual HTTP.
        await using var server = new LoopbackHttpServer(path => path == "/vrel/city.php?x=1"
            ? new LoopbackHttpServer.Reply(200, "{\"rank\":4}"u8.ToArray())
            : new LoopbackHttpServer.Reply(404, []));
        var client = new FakeWebClient()
            .Add(server.Url("/table"), WebResult.Ok("table"))
            .Forward(server.Url("/vrel/"), new HttpWebClient());

        var forwarded = await client.GetAsync(server.Url("/vrel/city.php?x=1"));
        var missing = await client.GetAsync(server.Url("/vrel/none"));
        var table = await client.GetAsync(server.Url("/table"));

        Assert.Equal("{\"rank\":4}", forwarded.Text);
        Assert.Equal(404, missing.StatusCode);
        Assert.True(missing.IsError);
        // The server has no /table and would give 404, so this text proves that the request was
        // not forwarded.
        Assert.Equal("table", table.Text);
        Assert.Equal([server.Url("/vrel/city.php?x=1"), server.Url("/vrel/none"), server.Url("/table")], client.Requests);
    }
}
