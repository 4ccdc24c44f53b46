namespace Game.startup;

/// <summary>
/// Where the game connects: the game server's host, TCP port (UDP on the same port) and zone, and the base address
/// of the content over HTTP (none: the patch scene skips the download and the version check).
/// </summary>
public sealed record ServerAddress(string host, int port, string zone, string? content = null);
