namespace LocalServer.Storage;

/// <summary>One skill-bar entry of a character as the server keeps it.</summary>
public sealed record StoredSlot(int SlotId, int SlotType, int SerialNo);
