/*
 * Picks and opens one of three ranking stores by the prefix of the store option, matched in exact
 * case, and throws when none fits.
 */
using Cubefall.Services.Ranking;
using Microsoft.Extensions.Logging;

namespace Cubefall.Services.Hosting;

/// <summary>Opens the store an options' "--store" names.</summary>
public static class RankingStores
{
    public static async Task<IRankingStore> OpenAsync(ServiceOptions options, ILogger log)
    {
        var store = options.Store;
        if (store == "memory")
        {
            return new MemoryRankingStore();
        }
        if (store.StartsWith("sqlite:", StringComparison.Ordinal))
        {
            // Only the text after the prefix is passed on: sqlite:/tmp/a.db opens /tmp/a.db.
            return SqliteRankingStore.Open(store["sqlite:".Length..], log);
        }
        if (store.StartsWith("redis:", StringComparison.Ordinal))
        {
            return await RedisRankingStore.ConnectAsync(store["redis:".Length..], options.RedisPrefix).ConfigureAwait(false);
        }
        throw new ArgumentException("--store must be sqlite:PATH, redis:HOST:PORT or memory", nameof(options));
    }
}
