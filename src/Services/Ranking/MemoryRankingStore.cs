/*
 * Adapts the synchronous RankingIndex to the store interface: each call does its work before
 * returning an already completed task, and cancellation tokens are not consulted.
 */
namespace Cubefall.Services.Ranking;

/// <summary>Best times in memory only, gone when the process ends: for tests and throwaway runs.</summary>
public sealed class MemoryRankingStore : IRankingStore
{
    private readonly RankingIndex _index = new();

    public string Description => "memory";

    /// <summary>
    /// Saving 50 over a stored 40 answers 40, yet the record still moves to the new save's region.
    /// </summary>
    public Task<int> SaveAsync(BestTimeSave save, CancellationToken cancellationToken = default) =>
        Task.FromResult(_index.Apply(save.Stage, save.Device, save.Time, save.City, save.Province));

    public Task<long> RankAsync(RankScope scope, string region, int stage, int time, string device, CancellationToken cancellationToken = default) =>
        Task.FromResult(_index.Rank(scope, region, stage, time, device));

    public Task<long> CountAsync(CancellationToken cancellationToken = default) => Task.FromResult(_index.Count);

    public ValueTask DisposeAsync() => ValueTask.CompletedTask;
}
