namespace Net.Core;

/// <summary>A frame the protocol does not allow: bad header, length out of bounds, or a payload that does not inflate.</summary>
public sealed class PacketException(string message) : Exception(message);
