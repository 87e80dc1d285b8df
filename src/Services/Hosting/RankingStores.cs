using Cubefall.Services.Ranking;
using Microsoft.Extensions.Logging;

namespace Cubefall.Services.Hosting;

/// <summary>Opens the store an options' "--store" names.</summary>
public static class RankingStores
{
    public static async Task<IRankingStore> OpenAsync(ServiceOptions options, ILogger log)
    {
        var spec = options.Store;
        if (spec == "memory")
        {
            return new MemoryRankingStore();
        }
        if (spec.StartsWith("sqlite:", StringComparison.Ordinal))
        {
            return SqliteRankingStore.Open(spec["sqlite:".Length..], log);
        }
        if (spec.StartsWith("redis:", StringComparison.Ordinal))
        {
            return await RedisRankingStore.ConnectAsync(spec["redis:".Length..], options.RedisPrefix).ConfigureAwait(false);
        }
        throw new ArgumentException("--store must be sqlite:PATH, redis:HOST:PORT or memory", nameof(options));
    }
}
