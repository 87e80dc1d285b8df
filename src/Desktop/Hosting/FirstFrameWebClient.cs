using Cubefall.Platform.Web;

namespace Cubefall.Desktop.Hosting;

/// <summary>
/// The window's web client until its first frame is on the screen: requests asked before then (the location,
/// at start) wait and go out, in the order asked, once <see cref="Open"/> is called as the next frame begins; from then on
/// every request goes straight to the real client. The real client is made only then, on a pool thread: the
/// first request loads the whole network stack (HTTP, sockets, name lookup, TLS), which the first frame does not
/// need, and no answer could have reached the game before its second frame anyway (answers are taken at the
/// start of a frame). Like every web client it never throws.
/// </summary>
internal sealed class FirstFrameWebClient : IWebClient
{
    private readonly Func<IWebClient> _make;
    private readonly TaskCompletionSource _open = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private IWebClient? _client;

    public FirstFrameWebClient(Func<IWebClient> make)
    {
        _make = make;
    }

    public bool IsOpen => _open.Task.IsCompleted;

    /// <summary>Whether the real client has been made.</summary>
    public bool HasClient => Volatile.Read(ref _client) is not null;

    /// <summary>Lets the waiting requests go; call once the first frame is presented. Calling again does nothing.
    /// A run that ends with its first frame never sends them: their answers could not have reached it.</summary>
    public void Open() => _open.TrySetResult();

    public Task<WebResult> GetAsync(string url, CancellationToken cancellationToken = default) =>
        IsOpen ? Client.GetAsync(url, cancellationToken) : AfterOpen(url, cancellationToken);

    private async Task<WebResult> AfterOpen(string url, CancellationToken cancellationToken)
    {
        try
        {
            await _open.Task.WaitAsync(cancellationToken).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // Cancelled while waiting: the real client reports it, in its own words, as it does any cancellation.
        }
        return await Client.GetAsync(url, cancellationToken).ConfigureAwait(false);
    }

    private IWebClient Client => LazyInitializer.EnsureInitialized(ref _client, _make);
}
