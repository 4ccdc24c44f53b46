using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;

namespace Net.Entities.Data;

/// <summary>A cursor over received bytes for the decoder's one pass: every read is checked against <see cref="End"/>.</summary>
internal ref struct FrameReader(byte[] frame, int position, int end)
{
    public readonly byte[] Frame = frame;
    public readonly int End = end;
    public int Position = position;

    public readonly int Left => End - Position;

    public byte ReadByte()
    {
        if (Position >= End) ThrowShort(1);
        return Frame[Position++];
    }

    public int ReadUShort()
    {
        if (End - Position < 2) ThrowShort(2);
        var value = BinaryPrimitives.ReadUInt16BigEndian(Frame.AsSpan(Position, 2));
        Position += 2;
        return value;
    }

    public uint ReadUInt()
    {
        if (End - Position < 4) ThrowShort(4);
        var value = BinaryPrimitives.ReadUInt32BigEndian(Frame.AsSpan(Position, 4));
        Position += 4;
        return value;
    }

    /// <summary>Steps over <paramref name="count"/> bytes and gives where they start.</summary>
    public int Skip(int count)
    {
        if ((uint)count > (uint)(End - Position)) ThrowShort(count);
        var at = Position;
        Position += count;
        return at;
    }

    [DoesNotReturn]
    private readonly void ThrowShort(int count) =>
        throw new SFSDataException($"malformed data: {count} bytes wanted at position {Position}, {End - Position} available");
}
