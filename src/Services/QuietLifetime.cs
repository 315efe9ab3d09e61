using Microsoft.Extensions.Hosting;

namespace Services;

/// <summary>
/// A host lifetime that takes no signals: the process that runs the service (the game, or the standalone entry
/// point) decides when it stops, so Ctrl+C or SIGTERM never stops only the service inside a running game.
/// </summary>
internal sealed class QuietLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
