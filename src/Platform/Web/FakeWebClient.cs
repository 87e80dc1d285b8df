namespace Cubefall.Platform.Web;

/// <summary>
/// The web client for tests: answers from a table and records every address asked, in order.
/// An exact address wins over a prefix; among prefixes the longest wins. Anything else gets the error "no route".
/// A held address (<see cref="Hold"/>, answered from the table by <see cref="Release"/>) or an address under a
/// held prefix (<see cref="HoldPrefix"/>, each request answered by the test) waits, so answers can arrive in the
/// order a test chooses; addresses under a forwarded prefix (<see cref="Forward"/>) go on to another client.
/// <para>
/// The answer is decided when <see cref="GetAsync"/> is called, but the task completes only after
/// <c>await Task.Yield()</c>: the returned task is never already complete, and the rest runs through the
/// caller's <see cref="SynchronizationContext"/> when there is one. Under the frame loop's main-thread context
/// that means the caller resumes at the next drain, deterministically (<c>Task.Run</c> would finish on a pool
/// thread at a moment that races the frame loop, so a test could not know in which frame the answer lands).
/// Without a context the rest runs on the thread pool.
/// </para>
/// Meant for one thread at a time (the game's main thread), like the game code it serves.
/// </summary>
public sealed class FakeWebClient : IWebClient
{
    private readonly Dictionary<string, Func<string, WebResult>> _exact = new(StringComparer.Ordinal);
    private readonly List<KeyValuePair<string, Func<string, WebResult>>> _prefixes = [];
    private readonly List<string> _requests = [];
    private readonly Dictionary<string, List<TaskCompletionSource<WebResult>>> _held = new(StringComparer.Ordinal);
    private readonly List<string> _holdPrefixes = [];
    private readonly List<HeldRequest> _heldByPrefix = [];
    private readonly List<KeyValuePair<string, IWebClient>> _forwards = [];

    /// <summary>Every address asked, in order, answered or not.</summary>
    public IReadOnlyList<string> Requests => _requests;

    /// <summary>Answers this exact address (ordinal comparison) with a fixed result.</summary>
    public FakeWebClient Add(string url, WebResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        return Add(url, _ => result);
    }

    /// <summary>Answers this exact address with a result made per request from the address.</summary>
    public FakeWebClient Add(string url, Func<string, WebResult> responder)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(responder);
        _exact[url] = responder;
        return this;
    }

    /// <summary>Answers every address starting with the prefix (for query strings that vary).</summary>
    public FakeWebClient AddPrefix(string prefix, WebResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        return AddPrefix(prefix, _ => result);
    }

    /// <summary>Answers every address starting with the prefix with a result made from the full address.</summary>
    public FakeWebClient AddPrefix(string prefix, Func<string, WebResult> responder)
    {
        ArgumentNullException.ThrowIfNull(prefix);
        ArgumentNullException.ThrowIfNull(responder);
        _prefixes.RemoveAll(p => p.Key == prefix);
        _prefixes.Add(new KeyValuePair<string, Func<string, WebResult>>(prefix, responder));
        return this;
    }

    /// <summary>
    /// Keeps every request whose address starts with the prefix waiting, whatever the table says, until the
    /// test answers it through <see cref="Held"/>.
    /// </summary>
    public FakeWebClient HoldPrefix(string prefix)
    {
        ArgumentNullException.ThrowIfNull(prefix);
        _holdPrefixes.Add(prefix);
        return this;
    }

    /// <summary>
    /// Sends every request whose address starts with the prefix on to another client (a real one, for a test
    /// against a real server) and hands back its answer; the request is still recorded here. Held prefixes win.
    /// </summary>
    public FakeWebClient Forward(string prefix, IWebClient client)
    {
        ArgumentNullException.ThrowIfNull(prefix);
        ArgumentNullException.ThrowIfNull(client);
        _forwards.Add(new KeyValuePair<string, IWebClient>(prefix, client));
        return this;
    }

    /// <summary>The held requests not answered yet, in the order they were asked.</summary>
    public IReadOnlyList<HeldRequest> Held => _heldByPrefix;

    /// <summary>How many times this exact address was asked.</summary>
    public int CountOf(string url)
    {
        var count = 0;
        foreach (var request in _requests)
        {
            if (string.Equals(request, url, StringComparison.Ordinal))
            {
                count++;
            }
        }

        return count;
    }

    public void ClearRequests() => _requests.Clear();

    /// <summary>
    /// Holds the answers to this exact address: requests for it wait until <see cref="Release"/>, so a test
    /// can choose the order in which answers arrive (a slow picture, two lists racing).
    /// </summary>
    public FakeWebClient Hold(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (!_held.ContainsKey(url))
        {
            _held[url] = [];
        }
        return this;
    }

    /// <summary>Lets the held requests for this address go, with the answer the table gives now; later requests are answered at once.</summary>
    public int Release(string url)
    {
        if (!_held.Remove(url, out var waiting))
        {
            return 0;
        }
        foreach (var pending in waiting)
        {
            pending.SetResult(Answer(url));
        }
        return waiting.Count;
    }

    public async Task<WebResult> GetAsync(string url, CancellationToken cancellationToken = default)
    {
        url ??= string.Empty;
        _requests.Add(url);
        if (_held.TryGetValue(url, out var waiting))
        {
            // Completed by Release; the continuation still goes through the caller's context.
            var pending = new TaskCompletionSource<WebResult>(TaskCreationOptions.RunContinuationsAsynchronously);
            waiting.Add(pending);
            var held = await pending.Task;
            return cancellationToken.IsCancellationRequested ? WebResult.Fail("cancelled") : held;
        }

        foreach (var prefix in _holdPrefixes)
        {
            if (url.StartsWith(prefix, StringComparison.Ordinal))
            {
                var request = new HeldRequest(url, r => _heldByPrefix.Remove(r));
                _heldByPrefix.Add(request);
                var answer = await request.Result;
                return cancellationToken.IsCancellationRequested ? WebResult.Fail("cancelled") : answer;
            }
        }

        foreach (var (prefix, client) in _forwards)
        {
            if (url.StartsWith(prefix, StringComparison.Ordinal))
            {
                return await client.GetAsync(url, cancellationToken);
            }
        }

        var result = Answer(url);
        await Task.Yield();
        return cancellationToken.IsCancellationRequested ? WebResult.Fail("cancelled") : result;
    }

    private WebResult Answer(string url)
    {
        Func<string, WebResult>? responder = null;
        if (!_exact.TryGetValue(url, out responder))
        {
            var best = -1;
            foreach (var (prefix, candidate) in _prefixes)
            {
                if (prefix.Length > best && url.StartsWith(prefix, StringComparison.Ordinal))
                {
                    best = prefix.Length;
                    responder = candidate;
                }
            }
        }

        if (responder is null)
        {
            return WebResult.Fail("no route: " + url);
        }

        try
        {
            return responder(url) ?? WebResult.Fail("no answer: " + url);
        }
#pragma warning disable CA1031 // IWebClient never throws; a throwing responder becomes an error result the test can see.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            return WebResult.Fail("responder threw: " + ex.Message);
        }
    }
}
