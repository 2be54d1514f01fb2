using Microsoft.Extensions.Hosting;

namespace ContentServing;

/// <summary>
/// The server runs inside another program (tests, the launcher's demo): it must not take over that program's
/// Ctrl+C and SIGTERM, which the console lifetime would turn into "stop the server" and swallow.
/// </summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
