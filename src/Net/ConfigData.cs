namespace Net;

/// <summary>Where and how to connect. The UDP settings are kept for callers that read them; UDP is never started.</summary>
public sealed class ConfigData
{
    public const int DefaultMaxMessageSize = 10 * 1024 * 1024;

    public string Host { get; set; } = "127.0.0.1";
    public int Port { get; set; } = 9933;
    public string Zone { get; set; } = "";
    public string UdpHost { get; set; } = "127.0.0.1";
    public int UdpPort { get; set; } = 9933;

    /// <summary>
    /// The client's own bound on a message, either way: a frame from the server whose payload is larger (before or
    /// after inflation) ends the connection, and no request larger is sent, whatever limit the server announces.
    /// </summary>
    public int MaxMessageSize { get; set; } = DefaultMaxMessageSize;
}
