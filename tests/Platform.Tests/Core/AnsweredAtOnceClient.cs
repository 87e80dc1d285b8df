using Cubefall.Platform.Web;

namespace Cubefall.Platform.Tests.Core;

/// <summary>
/// A client for the main thread whose answer is already in when it returns, as a real request's can be
/// when the network is quicker than a busy main thread.
/// </summary>
internal sealed class AnsweredAtOnceClient(string text) : IWebClient
{
    public Task<WebResult> GetAsync(string url, CancellationToken cancellationToken = default) => Task.FromResult(WebResult.Ok(text));
}
