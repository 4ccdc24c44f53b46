namespace LocalServer.Core;

/// <summary>Sends continuations back to the server thread, so an <c>await</c> there resumes there (dropped after a stop).</summary>
internal sealed class ServerThreadContext(GameServer server) : SynchronizationContext
{
    public override void Post(SendOrPostCallback d, object? state) => server.TryPost(() => d(state));

    public override SynchronizationContext CreateCopy() => this;
}
