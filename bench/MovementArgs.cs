/*
 * Innermost map of the typed movement packet: its raw bytes.
 */
using MessagePack;

namespace Bench;

[MessagePackObject]
public sealed class MovementArgs
{
    [Key("i")] public byte[] i = [];
}
