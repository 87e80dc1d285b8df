using System.Collections.Concurrent;
using Cubefall.Platform.Web;

namespace Cubefall.Platform.Tests.Core;

/// <summary>
/// A client that says it may be called from any thread, as the desktop's is: it answers through the given
/// step and notes every address asked and the thread that asked it.
/// </summary>
internal sealed class PoolWebClient(Func<string, Task<WebResult>> answer) : IWebClient
{
    private readonly ConcurrentQueue<(string Url, int Thread)> _asked = new();

    public bool IsThreadSafe => true;

    /// <summary>Off for the allocation checks, which want nothing kept.</summary>
    public bool Recording { get; set; } = true;

    public (string Url, int Thread)[] Asked => _asked.ToArray();

    public Task<WebResult> GetAsync(string url, CancellationToken cancellationToken = default)
    {
        if (Recording)
        {
            _asked.Enqueue((url, Environment.CurrentManagedThreadId));
        }
        return answer(url);
    }
}
