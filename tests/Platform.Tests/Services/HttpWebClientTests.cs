/*
 * Exercises the web client against a loopback server, checking that HTTP failures, refused
 * connections, timeouts, cancellation and oversized bodies come back as error results instead of
 * exceptions. Most tests start a server whose route function picks the reply, issue a GET and
 * inspect the result's status, error text and bytes. The last two async tests run many requests at
 * once and read the client's own counters for bytes held. The server must outlive the request, so
 * it is declared first and disposed at the end of the test.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Cubefall.Platform.Web;

namespace Cubefall.Platform.Tests.Services;

public sealed class HttpWebClientTests
{
    /// <summary>
    /// Body limit of 65,536 bytes passed to most clients here; the size cases below are built
    /// around it.
    /// </summary>
    private const int Cap = 64 * 1024;

    [Fact]
    public async Task Status200ReturnsTheBodyAndStatus()
    {
        await using var server = Serve();
        var client = new HttpWebClient(Cap);

        var result = await client.GetAsync(server.Url("/hello"));

        Assert.False(result.IsError, result.Error);
        Assert.Equal(200, result.StatusCode);
        Assert.Equal("hello", result.Text);
    }

    [Theory]
    [InlineData("/missing", 404)]
    [InlineData("/boom", 500)]
    public async Task Status400AndAboveIsAnErrorWithTheStatus(string path, int status)
    {
        await using var server = Serve();

        var result = await new HttpWebClient(Cap).GetAsync(server.Url(path));

        Assert.True(result.IsError);
        Assert.Equal(status, result.StatusCode);
        Assert.Contains(status.ToString(System.Globalization.CultureInfo.InvariantCulture), result.Error, StringComparison.Ordinal);
        // The server does send a page with these statuses, so an empty array shows that an error
        // result does not hand the body on.
        Assert.Empty(result.Bytes);
    }

    /// <summary>
    /// The limit is inclusive: 65,536 bytes pass and 65,537 fail. With declareLength false the
    /// reply is chunked and the client has no length to check up front, so it has to notice the
    /// excess while reading.
    /// </summary>
    [Theory]
    [InlineData(Cap, true, false)]
    [InlineData(Cap, false, false)]
    [InlineData(Cap + 1, true, true)]
    [InlineData(Cap + 1, false, true)]
    [InlineData(Cap * 4, false, true)]
    [InlineData(0, true, false)]
    public async Task BodiesOverTheCapAreErrorsWithOrWithoutContentLength(int size, bool declareLength, bool overCap)
    {
        await using var server = new LoopbackHttpServer(_ => new LoopbackHttpServer.Reply(200, new byte[size], declareLength));

        var result = await new HttpWebClient(Cap).GetAsync(server.Url("/big"));

        Assert.Equal(overCap, result.IsError);
        if (overCap)
        {
            Assert.Contains("larger than", result.Error, StringComparison.Ordinal);
        }
        else
        {
            Assert.Equal(size, result.Bytes.Length);
        }
    }

    [Fact]
    public async Task AClosedPortIsANoConnectionError()
    {
        // Binding to port 0 makes the system choose a free port. Stopping the listener before the
        // request leaves that port with nobody listening, so the connection is refused.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();

        var result = await new HttpWebClient(Cap).GetAsync($"http://127.0.0.1:{port}/");

        Assert.True(result.IsError);
        // Status 0 marks a request that never got an HTTP answer, as opposed to a 404 or 500
        // result.
        Assert.Equal(0, result.StatusCode);
        Assert.StartsWith("no connection", result.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Covers text that is no absolute address as well as well-formed addresses with another
    /// scheme. Both must end as an error result with status 0, so parsing success alone is not
    /// enough; the scheme counts too.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not a url")]
    [InlineData("/relative/path")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("file:///etc/passwd")]
    public async Task AddressesThatAreNotHttpAreErrors(string url)
    {
        var result = await new HttpWebClient(Cap).GetAsync(url);

        Assert.True(result.IsError);
        Assert.Equal(0, result.StatusCode);
    }

    [Fact]
    public async Task AServerThatNeverAnswersTimesOut()
    {
        await using var server = new LoopbackHttpServer(_ => new LoopbackHttpServer.Reply(200, [], Stall: true));

        // The stalled server sends not even a status line, so the 200 ms limit is what ends the
        // wait.
        var result = await new HttpWebClient(Cap, TimeSpan.FromMilliseconds(200)).GetAsync(server.Url("/slow"));

        Assert.True(result.IsError);
        Assert.StartsWith("timed out", result.Error, StringComparison.Ordinal);
    }

    [Fact]
    public async Task CancellationIsAnErrorNotAnException()
    {
        await using var server = new LoopbackHttpServer(_ => new LoopbackHttpServer.Reply(200, [], Stall: true));
        // The token fires after 100 ms while the server is still stalling. The result must carry
        // exactly "cancelled", which lets callers tell it from the "timed out" text.
        using var cancel = new CancellationTokenSource(TimeSpan.FromMilliseconds(100));

        var result = await new HttpWebClient(Cap).GetAsync(server.Url("/slow"), cancel.Token);

        Assert.Equal("cancelled", result.Error);
    }

    /// <summary>
    /// A null result means over the cap. The declared length does not decide how much is read: with
    /// 0 declared and 5 bytes present, the 5 bytes still come back. A body of exactly the cap
    /// passes, one byte more gives null.
    /// </summary>
    [Theory]
    [InlineData(0, null, 10, false)]
    [InlineData(10, null, 10, false)]
    [InlineData(11, null, 10, true)]
    [InlineData(10, 10L, 10, false)]
    [InlineData(100_000, null, 100_000, false)]
    [InlineData(100_001, null, 100_000, true)]
    [InlineData(5, 0L, 10, false)]
    public async Task ReadCappedCountsWhileReading(int size, long? declared, int cap, bool overCap)
    {
        var data = new byte[size];
        // Seeding with the size keeps the bytes the same on each run, while random content exposes
        // misplaced or repeated pieces that zeros would hide.
        new Random(size).NextBytes(data);

        var body = await HttpWebClient.ReadCappedAsync(new MemoryStream(data), declared, cap, CancellationToken.None);

        if (overCap)
        {
            Assert.Null(body);
        }
        else
        {
            Assert.Equal(data, body);
        }
    }

    [Fact]
    public async Task SlowAnswersDeclaringLargeBodiesHoldOnlyWhatArrivedUntilTheyAreCancelled()
    {
        const int Answers = 50;
        await using var server = new LoopbackHttpServer(_ => new LoopbackHttpServer.Reply(200, new byte[100], DeclaredLength: 8 * 1024 * 1024));
        // With no timeout, the requests can end only through the token cancelled below.
        var client = new HttpWebClient(8 * 1024 * 1024, Timeout.InfiniteTimeSpan);
        using var cancel = new CancellationTokenSource();

        var requests = Enumerable.Range(0, Answers).Select(i => client.GetAsync(server.Url("/slow/" + i), cancel.Token)).ToArray();
        var waited = Stopwatch.StartNew();
        // Waits until the client reports 50 bodies being read, with a 20 second limit so that a
        // failure ends in the assertion below instead of a hang.
        while (client.Reading < Answers && waited.Elapsed < TimeSpan.FromSeconds(20))
        {
            await Task.Delay(20);
        }

        Assert.Equal(Answers, client.Reading);
        // 8 MiB each were declared; a first chunk each is what is held.
        Assert.True(client.PeakBytesInFlight <= Answers * 16 * 1024, client.PeakBytesInFlight + " bytes held");

        await cancel.CancelAsync();
        var results = await Task.WhenAll(requests);
        Assert.All(results, r => Assert.Equal("cancelled", r.Error));
        // Cancelled requests must give back what they had counted, or later requests would find
        // the budget already used.
        Assert.Equal(0, client.BytesInFlight);
    }

    [Fact]
    public async Task TheAnswersInFlightTogetherNeverHoldMoreThanTheirBudget()
    {
        const long Budget = 1024 * 1024;
        // Each answer sends 400 KB of a declared 500 KB and then stalls: they all hold their bytes at once.
        await using var server = new LoopbackHttpServer(_ => new LoopbackHttpServer.Reply(200, new byte[400_000], DeclaredLength: 500_000));
        // The per-body cap is 6,553,600 bytes, so a 500,000 byte answer passes it and only the
        // shared 1,048,576 byte budget can refuse. Six answers would hold 2,400,000 bytes
        // together. Those not refused end through the 3 second timeout, since the server never
        // completes them.
        var client = new HttpWebClient(Cap * 100, TimeSpan.FromSeconds(3), Budget);

        var results = await Task.WhenAll(Enumerable.Range(0, 6).Select(i => client.GetAsync(server.Url("/big/" + i))));

        Assert.Contains(results, r => r.Error is not null && r.Error.Contains("in flight", StringComparison.Ordinal));
        Assert.True(client.PeakBytesInFlight <= Budget, client.PeakBytesInFlight + " bytes held");
        Assert.Equal(0, client.BytesInFlight);
    }

    /// <summary>
    /// Paths not listed, such as "/missing", fall through to the 404 reply.
    /// </summary>
    private static LoopbackHttpServer Serve() => new(path => path switch
    {
        "/hello" => new LoopbackHttpServer.Reply(200, Encoding.UTF8.GetBytes("hello")),
        "/boom" => new LoopbackHttpServer.Reply(500, Encoding.UTF8.GetBytes("server error page")),
        _ => new LoopbackHttpServer.Reply(404, Encoding.UTF8.GetBytes("not found page")),
    });
}
