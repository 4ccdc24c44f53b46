namespace Net;

/// <summary>
/// How one socket's life ended: whether its handshake succeeded, the fault that ended it badly, the reason the server
/// gave before closing, the network error that broke it, and the session token it held.
/// </summary>
internal readonly record struct SocketEnd(bool HandshakeDone, string? Fault, string? ServerReason, string? NetworkError, string? Token);
