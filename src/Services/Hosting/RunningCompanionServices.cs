using Cubefall.Services.Ranking;
using Microsoft.AspNetCore.Builder;

namespace Cubefall.Services.Hosting;

/// <summary>
/// The services started by <see cref="CompanionServices.StartAsync"/>: where they listen, their store, and
/// the way to stop them. Disposing stops them too.
/// </summary>
public sealed class RunningCompanionServices : IAsyncDisposable
{
    private readonly WebApplication _ranking;
    private readonly WebApplication _location;
    private int _stopped;

    internal RunningCompanionServices(WebApplication ranking, WebApplication location, IRankingStore store, string rankingBase, string locationBase)
    {
        _ranking = ranking;
        _location = location;
        Store = store;
        RankingBaseAddress = rankingBase;
        LocationBaseAddress = locationBase;
    }

    /// <summary>Scheme, host and port of the ranking API and feed, no trailing slash: the game's RankingServerBaseUrl.</summary>
    public string RankingBaseAddress { get; }

    /// <summary>Scheme, host and port of the location API: the game's IpLocationBaseUrl.</summary>
    public string LocationBaseAddress { get; }

    /// <summary>The game's PromotionFeedUrl for these services.</summary>
    public string PromotionFeedUrl => RankingBaseAddress + "/MyGame/ADShow.txt";

    public IRankingStore Store { get; }

    /// <summary>Stops both listeners (requests in flight finish first), then closes the store.</summary>
    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0)
        {
            return;
        }
        try
        {
            await Task.WhenAll(_ranking.StopAsync(), _location.StopAsync()).ConfigureAwait(false);
        }
        finally
        {
            await _ranking.DisposeAsync().ConfigureAwait(false);
            await _location.DisposeAsync().ConfigureAwait(false);
            await Store.DisposeAsync().ConfigureAwait(false);
        }
    }

    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);
}
