using Microsoft.Extensions.Hosting;

namespace Cubefall.Services.Hosting;

/// <summary>
/// A host lifetime that hooks no signals: the services run inside test processes and other programs, so
/// stopping is the owner's call (<see cref="RunningCompanionServices.StopAsync"/>), not Ctrl-C's.
/// </summary>
internal sealed class QuietHostLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
