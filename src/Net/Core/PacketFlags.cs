namespace Net.Core;

/// <summary>Bits of the frame's header byte.</summary>
public static class PacketFlags
{
    public const byte Binary = 0x80;
    public const byte Encrypted = 0x40;
    public const byte Compressed = 0x20;
    public const byte Tunnelled = 0x10;
    public const byte BigSized = 0x08;
}
