using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Cubefall.Platform.Web;

/// <summary>
/// The desktop web client. Every instance shares ONE static <see cref="HttpClient"/>: a client per request
/// would leave sockets in TIME_WAIT and redo DNS and TLS each time.
/// <para>
/// Never throws. No connection, DNS failure, timeout, cancellation and any other exception come back as
/// <see cref="WebResult.Fail"/> with the message; so does an HTTP status of 400 and above (with the status).
/// A body larger than the cap is an error too, found without ever holding more than the cap in memory:
/// Content-Length is checked first, then the bytes are counted while they stream in.
/// </para>
/// </summary>
public sealed class HttpWebClient : IWebClient
{
    public const int DefaultMaxBodyBytes = 8 * 1024 * 1024;

    private const int FirstChunkBytes = 16 * 1024;

    private static readonly HttpClient SharedClient = CreateSharedClient();

    /// <param name="maxBodyBytes">The largest body accepted, in bytes; 8 MiB by default.</param>
    /// <param name="timeout">The whole request, headers and body; 30 seconds by default.</param>
    public HttpWebClient(int maxBodyBytes = DefaultMaxBodyBytes, TimeSpan? timeout = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBodyBytes);
        var limit = timeout ?? TimeSpan.FromSeconds(30);
        if (limit <= TimeSpan.Zero && limit != Timeout.InfiniteTimeSpan)
        {
            throw new ArgumentOutOfRangeException(nameof(timeout), "The timeout must be positive or infinite.");
        }

        MaxBodyBytes = maxBodyBytes;
        RequestTimeout = limit;
    }

    public int MaxBodyBytes { get; }

    public TimeSpan RequestTimeout { get; }

    public async Task<WebResult> GetAsync(string url, CancellationToken cancellationToken = default)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            return WebResult.Fail("not an http or https address: " + url);
        }

        // The timeout lives per request here rather than on the shared client, so two clients may differ.
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        if (RequestTimeout != Timeout.InfiniteTimeSpan)
        {
            limit.CancelAfter(RequestTimeout);
        }

        try
        {
            // ConfigureAwait(false) inside: only the caller's own await needs to come back to the main thread.
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            using var response = await SharedClient
                .SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token)
                .ConfigureAwait(false);
            var status = (int)response.StatusCode;
            if (status >= 400)
            {
                return WebResult.Fail($"HTTP {status.ToString(CultureInfo.InvariantCulture)} {response.ReasonPhrase}".TrimEnd(), status);
            }

            var declared = response.Content.Headers.ContentLength;
            if (declared > MaxBodyBytes)
            {
                return WebResult.Fail(TooLarge(), status);
            }

            var stream = await response.Content.ReadAsStreamAsync(limit.Token).ConfigureAwait(false);
            await using (stream.ConfigureAwait(false))
            {
                var body = await ReadCappedAsync(stream, declared, MaxBodyBytes, limit.Token).ConfigureAwait(false);
                return body is null ? WebResult.Fail(TooLarge(), status) : WebResult.Ok(body, status);
            }
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            return WebResult.Fail("cancelled");
        }
        catch (OperationCanceledException)
        {
            return WebResult.Fail($"timed out after {RequestTimeout.TotalSeconds.ToString(CultureInfo.InvariantCulture)} s");
        }
        catch (HttpRequestException ex)
        {
            return WebResult.Fail("no connection: " + Describe(ex));
        }
#pragma warning disable CA1031 // Never throws, by contract: whatever else goes wrong is an error result.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            return WebResult.Fail(ex.Message);
        }
    }

    /// <summary>
    /// Reads the whole stream, or returns null as soon as it proves longer than the cap.
    /// The buffer starts at the declared length (or a small chunk) and doubles, never past the cap.
    /// </summary>
    internal static async Task<byte[]?> ReadCappedAsync(Stream stream, long? declaredLength, int cap, CancellationToken cancellationToken)
    {
        var size = declaredLength is { } known ? (int)Math.Min(known, cap) : Math.Min(FirstChunkBytes, cap);
        var buffer = new byte[size];
        var count = 0;
        var probe = new byte[1];
        while (true)
        {
            if (count == buffer.Length)
            {
                // Full: one more byte tells the end of the body from a body that needs more room.
                var extra = await stream.ReadAsync(probe, cancellationToken).ConfigureAwait(false);
                if (extra == 0)
                {
                    break;
                }

                if (buffer.Length >= cap)
                {
                    return null;
                }

                Array.Resize(ref buffer, (int)Math.Min(cap, Math.Max(FirstChunkBytes, (long)buffer.Length * 2)));
                buffer[count++] = probe[0];
                continue;
            }

            var read = await stream.ReadAsync(buffer.AsMemory(count), cancellationToken).ConfigureAwait(false);
            if (read == 0)
            {
                break;
            }

            count += read;
        }

        if (count != buffer.Length)
        {
            Array.Resize(ref buffer, count);
        }

        return buffer;
    }

    private string TooLarge() => $"body larger than {MaxBodyBytes.ToString(CultureInfo.InvariantCulture)} bytes";

    private static string Describe(HttpRequestException ex)
    {
        // The socket's own words ("Connection refused", "Name or service not known") say more than the wrapper's.
        for (Exception? inner = ex; inner is not null; inner = inner.InnerException)
        {
            if (inner is SocketException socket)
            {
                return $"{ex.Message} ({socket.SocketErrorCode}: {socket.Message})";
            }
        }

        return ex.Message;
    }

    private static HttpClient CreateSharedClient()
    {
        var handler = new SocketsHttpHandler
        {
            // Recycle pooled connections so a changed DNS answer is picked up in a long session.
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            ConnectTimeout = TimeSpan.FromSeconds(15),
            AutomaticDecompression = DecompressionMethods.All,
        };
        var client = new HttpClient(handler, disposeHandler: true)
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };
        client.DefaultRequestHeaders.UserAgent.ParseAdd("Cubefall/1.0");
        return client;
    }
}
