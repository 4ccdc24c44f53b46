namespace Engine.Platform;

public enum WebRequestResult
{
    InProgress,
    Success,
    /// <summary>No answer: refused, timed out, name not resolved, connection lost, bad address.</summary>
    ConnectionError,
    /// <summary>The server answered with an error status (4xx, 5xx).</summary>
    ProtocolError,
}
