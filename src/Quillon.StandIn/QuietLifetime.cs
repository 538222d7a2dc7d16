using Microsoft.Extensions.Hosting;

namespace Quillon.StandIn;

/// <summary>
/// Leaves the process's signals alone: inside the desktop player the server must not catch Ctrl+C or
/// stop on its own; the command handles signals itself.
/// </summary>
internal sealed class QuietLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
