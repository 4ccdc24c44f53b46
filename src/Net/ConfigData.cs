namespace Net;

/// <summary>Where and how to connect. The UDP settings are kept for callers that read them; UDP is never started.</summary>
public sealed class ConfigData
{
    public string Host { get; set; } = "127.0.0.1";
    public int Port { get; set; } = 9933;
    public string Zone { get; set; } = "";
    public string UdpHost { get; set; } = "127.0.0.1";
    public int UdpPort { get; set; } = 9933;
}
