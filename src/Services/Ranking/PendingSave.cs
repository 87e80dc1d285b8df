namespace Cubefall.Services.Ranking;

/// <summary>A save waiting for the SQLite writer, with the task its request awaits.</summary>
internal sealed class PendingSave(BestTimeSave save)
{
    public BestTimeSave Save { get; } = save;

    public TaskCompletionSource<int> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
}
