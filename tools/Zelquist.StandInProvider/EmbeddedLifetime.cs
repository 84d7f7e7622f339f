namespace Zelquist.StandInProvider;

/// <summary>
/// An instance lives inside another program (a test run, the command below): it leaves Ctrl+C and SIGTERM to
/// that program instead of hooking them itself, as the console lifetime would.
/// </summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
