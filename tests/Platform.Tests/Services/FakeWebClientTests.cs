using Cubefall.Platform.Web;

namespace Cubefall.Platform.Tests.Services;

public sealed class FakeWebClientTests
{
    [Fact]
    public async Task AnswersFromTheTableAndRecordsEveryAddressInOrder()
    {
        var client = new FakeWebClient()
            .Add("http://rank/top", WebResult.Ok("[1,2]"))
            .Add("http://rank/echo", url => WebResult.Ok(url.ToUpperInvariant()))
            .AddPrefix("http://rank/", WebResult.Ok("prefix"))
            .AddPrefix("http://rank/player?", WebResult.Ok("longer prefix"));

        Assert.Equal("[1,2]", (await client.GetAsync("http://rank/top")).Text);
        Assert.Equal("HTTP://RANK/ECHO", (await client.GetAsync("http://rank/echo")).Text);
        Assert.Equal("longer prefix", (await client.GetAsync("http://rank/player?id=3")).Text);
        Assert.Equal("prefix", (await client.GetAsync("http://rank/other")).Text);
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
        SynchronizationContext.SetSynchronizationContext(context);
        string? seen = null;
        try
        {
            async Task CallerAsync() => seen = (await client.GetAsync("http://a/")).Text;

            var caller = CallerAsync();

            Assert.Equal(["http://a/"], client.Requests);
            Assert.False(caller.IsCompleted);
            Assert.Null(seen);

            context.Drain();

            Assert.True(caller.IsCompleted);
            Assert.Equal("body", seen);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    [Fact]
    public async Task AThrowingResponderBecomesAnError()
    {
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
            Assert.Equal(["b"], seen);

            client.Add("http://a/", WebResult.Ok("a, answered later"));
            Assert.Equal(1, client.Release("http://a/"));
            context.Drain();
            Assert.Equal(["b", "a, answered later"], seen);
            Assert.Equal(0, client.Release("http://a/"));
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }
}
