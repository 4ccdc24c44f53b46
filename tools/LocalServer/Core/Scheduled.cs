namespace LocalServer.Core;

/// <summary>A timer of the server thread: run once, or every <see cref="Period"/>, until disposed.</summary>
internal sealed class Scheduled(Action action, TimeSpan period) : IDisposable
{
    public Action Action { get; } = action;
    public TimeSpan Period { get; } = period;
    private volatile bool cancelled;

    public bool Cancelled => cancelled;

    public void Dispose() => cancelled = true;
}
