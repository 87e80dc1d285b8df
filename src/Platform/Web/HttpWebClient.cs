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
/// Content-Length is checked first, then the bytes are counted while they stream in. The buffer grows with
/// the bytes that arrive, never with what a server declares, and all the answers in flight together hold at
/// most <see cref="MaxBytesInFlight"/>: a request that would pass it fails instead.
/// </para>
/// </summary>
public sealed class HttpWebClient : IWebClient
{
    public const int DefaultMaxBodyBytes = 8 * 1024 * 1024;

    public const long DefaultMaxBytesInFlight = 32L * 1024 * 1024;

    private const int FirstChunkBytes = 16 * 1024;

    private static readonly HttpClient SharedClient = CreateSharedClient();

    /// <param name="maxBodyBytes">The largest body accepted, in bytes; 8 MiB by default.</param>
    /// <param name="timeout">The whole request, headers and body; 30 seconds by default.</param>
    /// <param name="maxBytesInFlight">The most bytes the bodies of all requests still arriving may hold together; 32 MiB by default.</param>
    public HttpWebClient(int maxBodyBytes = DefaultMaxBodyBytes, TimeSpan? timeout = null, long maxBytesInFlight = DefaultMaxBytesInFlight)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBodyBytes);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytesInFlight);
        MaxBytesInFlight = maxBytesInFlight;
        var limit = timeout ?? TimeSpan.FromSeconds(30);
        if (limit <= TimeSpan.Zero && limit != Timeout.InfiniteTimeSpan)
        {
            throw new ArgumentOutOfRangeException(nameof(timeout), "The timeout must be positive or infinite.");
        }

        MaxBodyBytes = maxBodyBytes;
        RequestTimeout = limit;
    }

    public int MaxBodyBytes { get; }

    /// <summary>Every instance shares one <see cref="HttpClient"/>, which takes requests from any thread.</summary>
    public bool IsThreadSafe => true;

    public TimeSpan RequestTimeout { get; }

    public long MaxBytesInFlight { get; }

    private long _bytesInFlight;
    private long _peakBytesInFlight;
    private int _reading;

    /// <summary>What the buffers of the answers still arriving hold now.</summary>
    internal long BytesInFlight => Interlocked.Read(ref _bytesInFlight);

    /// <summary>The most they ever held at once.</summary>
    internal long PeakBytesInFlight => Interlocked.Read(ref _peakBytesInFlight);

    /// <summary>How many answers are reading their body now.</summary>
    internal int Reading => Volatile.Read(ref _reading);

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
                long held = 0;
                var overBudget = false;
                bool Reserve(long bytes)
                {
                    if (Interlocked.Add(ref _bytesInFlight, bytes) > MaxBytesInFlight)
                    {
                        Interlocked.Add(ref _bytesInFlight, -bytes);
                        overBudget = true;
                        return false;
                    }
                    held += bytes;
                    NotePeak();
                    return true;
                }

                Interlocked.Increment(ref _reading);
                try
                {
                    var body = await ReadCappedAsync(stream, declared, MaxBodyBytes, limit.Token, Reserve).ConfigureAwait(false);
                    if (body is null)
                    {
                        return WebResult.Fail(overBudget ? TooMuchInFlight() : TooLarge(), status);
                    }
                    return WebResult.Ok(body, status);
                }
                finally
                {
                    // Handed to the caller or dropped: either way no longer in flight.
                    Interlocked.Add(ref _bytesInFlight, -held);
                    Interlocked.Decrement(ref _reading);
                }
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

    private void NotePeak()
    {
        var now = Interlocked.Read(ref _bytesInFlight);
        var peak = Interlocked.Read(ref _peakBytesInFlight);
        while (now > peak)
        {
            var seen = Interlocked.CompareExchange(ref _peakBytesInFlight, now, peak);
            if (seen == peak)
            {
                break;
            }
            peak = seen;
        }
    }

    /// <summary>
    /// Reads the whole stream, or returns null as soon as it proves longer than the cap (or <paramref name="reserve"/>
    /// refuses more room). The buffer starts at a small chunk (less when the body is declared shorter) and doubles
    /// as bytes arrive, never past the cap: a declared length alone never claims memory.
    /// </summary>
    internal static async Task<byte[]?> ReadCappedAsync(Stream stream, long? declaredLength, int cap, CancellationToken cancellationToken, Func<long, bool>? reserve = null)
    {
        var size = (int)Math.Min(Math.Min(FirstChunkBytes, cap), declaredLength ?? long.MaxValue);
        if (reserve is not null && !reserve(size))
        {
            return null;
        }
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

                var grown = (int)Math.Min(cap, Math.Max(FirstChunkBytes, (long)buffer.Length * 2));
                if (reserve is not null && !reserve(grown - buffer.Length))
                {
                    return null;
                }
                Array.Resize(ref buffer, grown);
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

    private string TooMuchInFlight() => $"the answers in flight would hold more than {MaxBytesInFlight.ToString(CultureInfo.InvariantCulture)} bytes";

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
