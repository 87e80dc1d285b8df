using System.Collections.Concurrent;
using Cubefall.Platform.Web;

namespace Cubefall.Game.Tests.Ranking;

/// <summary>The desktop's real client, noting every address it is asked (on whatever thread asks it).</summary>
internal sealed class NotingWebClient(IWebClient real) : IWebClient
{
    private readonly ConcurrentQueue<string> _asked = new();

    public bool IsThreadSafe => real.IsThreadSafe;

    public string[] Asked => _asked.ToArray();

    public void Clear() => _asked.Clear();

    public Task<WebResult> GetAsync(string url, CancellationToken cancellationToken = default)
    {
        _asked.Enqueue(url);
        return real.GetAsync(url, cancellationToken);
    }
}
