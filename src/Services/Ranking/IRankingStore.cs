namespace Cubefall.Services.Ranking;

/// <summary>
/// Where best times live. Every store follows the same rules (see <see cref="RankingIndex"/>) and answers a
/// rank without scanning the times.
/// </summary>
public interface IRankingStore : IAsyncDisposable
{
    /// <summary>"memory", "sqlite" or "redis", with where it keeps its data; never a secret.</summary>
    string Description { get; }

    /// <summary>Stores the save; when the task completes the save is durable. Answers the best time kept.</summary>
    Task<int> SaveAsync(BestTimeSave save, CancellationToken cancellationToken = default);

    /// <summary>1 + the number of other devices in the region with a strictly smaller time on the level.</summary>
    Task<long> RankAsync(RankScope scope, string region, int stage, int time, string device, CancellationToken cancellationToken = default);

    /// <summary>The number of stored best times over all levels (for checks and tools; may be slow on Redis).</summary>
    Task<long> CountAsync(CancellationToken cancellationToken = default);
}
