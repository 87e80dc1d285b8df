using Cubefall.Services.Hosting;
using Microsoft.Extensions.Logging;

namespace Cubefall.Services.Tests;

/// <summary>Starts the real services on free loopback ports with a store of the test's choosing.</summary>
internal static class TestServices
{
    public static Task<RunningCompanionServices> StartAsync(string store, Action<ServiceOptions>? configure = null)
    {
        var options = new ServiceOptions
        {
            Store = store,
            RankingPort = 0,
            LocationPort = 0,
            LogLevel = LogLevel.Warning,
            RateLimitPerKey = 0,
            RateLimitPerAddress = 0,
        };
        configure?.Invoke(options);
        return CompanionServices.StartAsync(options);
    }

    /// <summary>A store per kind: a fresh SQLite file, or a fresh key prefix on the test Redis.</summary>
    public static async Task<RunningCompanionServices> StartAsync(StoreKind kind, string folder, Action<ServiceOptions>? configure = null)
    {
        switch (kind)
        {
            case StoreKind.Sqlite:
                return await StartAsync("sqlite:" + Path.Combine(folder, "ranking.db"), configure);
            case StoreKind.Redis:
                var endpoint = await RedisServer.EndpointAsync();
                return await StartAsync("redis:" + endpoint, o =>
                {
                    o.RedisPrefix = "test" + Guid.NewGuid().ToString("N");
                    configure?.Invoke(o);
                });
            default:
                return await StartAsync("memory", configure);
        }
    }
}
