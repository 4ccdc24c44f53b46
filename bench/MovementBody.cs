/*
 * Middle map of the typed movement packet, holding a command string and MovementArgs.
 */
using MessagePack;

namespace Bench;

[MessagePackObject]
public sealed class MovementBody
{
    [Key("c")] public string c = "";
    [Key("p")] public MovementArgs p = new();
}
