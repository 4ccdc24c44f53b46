namespace Game.startup;

/// <summary>Where the session owner of "Scene Login" connects: host, TCP port (UDP on the same port) and zone.</summary>
public sealed record ServerAddress(string host, int port, string zone);
