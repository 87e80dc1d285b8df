/*
 * Serves canned HTTP replies over raw sockets so tests can control lengths, chunking and stalls.
 * The constructor starts listening and launches an accept loop, which gives each connection its
 * own task. That task reads the request up to the blank line, asks the route function for a reply
 * and writes it out or stalls. One cancellation source ends the loop and the stalled replies, and
 * disposal triggers it.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Cubefall.Platform.Tests.Services;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 and a free port, for the web client tests only: reads one request per
/// connection, answers by path, closes. It serves until disposed and never talks to anything off this machine.
/// </summary>
internal sealed class LoopbackHttpServer : IAsyncDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<string, Reply> _route;
    private readonly Task _loop;

    public LoopbackHttpServer(Func<string, Reply> route)
    {
        _route = route;
        _listener.Start();
        // The port was requested as 0, so the real number exists only after Start.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        // Launched last, because a connection may use the route function at once.
        _loop = Task.Run(AcceptLoopAsync);
    }

    public int Port { get; }

    /// <summary>
    /// The path is appended as given, so it has to begin with a slash.
    /// </summary>
    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>
    /// Whether to send Content-Length (or stream the body chunked), and whether to stall instead of answering. A slow answer
    /// declares <c>DeclaredLength</c>, sends the body and then stalls, as a server that trickles a large answer.
    /// </summary>
    public sealed record Reply(int Status, byte[] Body, bool DeclareLength = true, bool Stall = false, long? DeclaredLength = null);

    public async ValueTask DisposeAsync()
    {
        // Cancelling comes first: it ends the pending accept and releases stalled replies, which
        // otherwise wait without limit.
        await _stop.CancelAsync();
        _listener.Stop();
        try
        {
            // Waits for the loop to finish before the source it uses is disposed. The exceptions
            // filtered below are the normal ways for a stopped accept to end.
            await _loop;
        }
        catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }

        _stop.Dispose();
    }

    private async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            var client = await _listener.AcceptTcpClientAsync(_stop.Token);
            // Not awaited, so a stalled connection does not hold up the next one; tests with 50
            // open answers at once depend on this.
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var path = await ReadRequestPathAsync(stream);
                var reply = _route(path);
                if (reply.Stall)
                {
                    // Ends only by cancellation, whose exception skips the rest, so the client
                    // gets no status line at all.
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                }

                var head = new StringBuilder()
                    .Append(CultureInfo.InvariantCulture, $"HTTP/1.1 {reply.Status} Status{reply.Status}\r\n")
                    .Append("Connection: close\r\n")
                    .Append(reply.DeclareLength
                        ? $"Content-Length: {reply.DeclaredLength ?? reply.Body.Length}\r\n"
                        : "Transfer-Encoding: chunked\r\n")
                    .Append("\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), _stop.Token);
                if (reply.DeclareLength)
                {
                    await stream.WriteAsync(reply.Body, _stop.Token);
                    // A null DeclaredLength makes this comparison false. When more was declared
                    // than sent, the connection is kept open, since closing it would end the body
                    // early instead of leaving the client waiting.
                    if (reply.DeclaredLength > reply.Body.Length)
                    {
                        await Task.Delay(Timeout.Infinite, _stop.Token);
                    }
                }
                else
                {
                    // Each chunk is its size in hexadecimal, a break, the data and another break.
                    // A body of 65,537 bytes goes out as 16 chunks of size 1000 and one of size 1.
                    for (var offset = 0; offset < reply.Body.Length; offset += 4096)
                    {
                        var size = Math.Min(4096, reply.Body.Length - offset);
                        await stream.WriteAsync(Encoding.ASCII.GetBytes(size.ToString("x", CultureInfo.InvariantCulture) + "\r\n"), _stop.Token);
                        await stream.WriteAsync(reply.Body.AsMemory(offset, size), _stop.Token);
                        await stream.WriteAsync("\r\n"u8.ToArray(), _stop.Token);
                    }

                    // The zero-size chunk marks the end of the body; for an empty body it is the
                    // only one sent.
                    await stream.WriteAsync("0\r\n\r\n"u8.ToArray(), _stop.Token);
                }
            }
            catch (Exception ex) when (ex is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client hung up first (for example after seeing the body is over the cap).
            }
        }
    }

    private async Task<string> ReadRequestPathAsync(NetworkStream stream)
    {
        var received = new List<byte>();
        var buffer = new byte[1024];
        while (received.Count < 64 * 1024)
        {
            var read = await stream.ReadAsync(buffer, _stop.Token);
            if (read == 0)
            {
                break;
            }

            received.AddRange(buffer.AsSpan(0, read));
            // Searches everything received so far, because the blank line ending the headers may
            // be split across two reads.
            if (Encoding.ASCII.GetString(received.ToArray()).Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                break;
            }
        }

        var requestLine = Encoding.ASCII.GetString(received.ToArray()).Split("\r\n")[0];
        var parts = requestLine.Split(' ');
        // "GET /hello HTTP/1.1" yields "/hello". A connection closed before sending anything
        // leaves one empty part and falls back to "/".
        return parts.Length > 1 ? parts[1] : "/";
    }
}
