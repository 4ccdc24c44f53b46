using MessagePack;

namespace Bench;

/// <summary>The typed form of an extension response carrying a movement packet, with the wire's string keys.</summary>
[MessagePackObject]
public sealed class MovementEnvelope
{
    [Key("c")] public byte c;
    [Key("a")] public short a;
    [Key("p")] public MovementBody p = new();
}
