/*
 * Tests the web client that holds requests back until Open is called and builds the real client
 * only at that point. A fake client with canned answers records which addresses reach it and in
 * what order.
 */
using Cubefall.Desktop.Hosting;
using Cubefall.Platform.Web;

namespace Cubefall.Desktop.Tests;

public sealed class FirstFrameWebClientTests
{
    [Fact]
    public async Task RequestsAskedBeforeTheFirstFrameGoOutAfterItAndTheRealClientIsMadeOnlyThen()
    {
        var real = new FakeWebClient().Add("http://loc/ip", WebResult.Ok("here")).Add("http://rank/1", WebResult.Ok("3"));
        var made = 0;
        // The counter shows when the factory runs and that it runs once.
        var web = new FirstFrameWebClient(() => { made++; return real; });

        var location = web.GetAsync("http://loc/ip");

        Assert.False(location.IsCompleted);
        Assert.Equal(0, made);
        Assert.Empty(real.Requests);

        web.Open();
        Assert.Equal("here", (await location).Text);
        Assert.Equal("3", (await web.GetAsync("http://rank/1")).Text);
        Assert.Equal(["http://loc/ip", "http://rank/1"], real.Requests);
        Assert.Equal(1, made);
        // Opening again must not build a second client.
        web.Open();
        Assert.Equal(1, made);
    }

    [Fact]
    public async Task ARequestCancelledWhileWaitingEndsWithTheRealClientsAnswerNotAnException()
    {
        var real = new FakeWebClient().Add("http://loc/ip", WebResult.Fail("cancelled"));
        var web = new FirstFrameWebClient(() => real);
        using var cancel = new CancellationTokenSource();

        var location = web.GetAsync("http://loc/ip", cancel.Token);
        await cancel.CancelAsync();

        // Awaiting gives a result carrying an error, although Open was never called, so a
        // cancelled request does not hang.
        Assert.Equal("cancelled", (await location).Error);
        Assert.False(web.IsOpen);
    }
}
