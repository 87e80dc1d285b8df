namespace Cubefall.Platform.Web;

/// <summary>One HTTP GET. Never throws: every failure comes back as an error result.</summary>
public interface IWebClient
{
    Task<WebResult> GetAsync(string url, CancellationToken cancellationToken = default);

    /// <summary>
    /// Whether <see cref="GetAsync"/> may be called from any thread, several at once. The engine's
    /// <see cref="WebRequests"/> then sends from a pool thread, so a request costs the frame nothing;
    /// a client that says no (the tests' table of answers) is called on the main thread, as it expects.
    /// </summary>
    bool IsThreadSafe => false;
}
