using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.Text;
using Net.Entities.Data;

namespace Net.Util;

/// <summary>
/// A growable big-endian byte buffer with one cursor: writes and reads both happen at <see cref="Position"/>
/// and advance it. Reading past the end throws <see cref="SFSDataException"/>.
/// </summary>
public sealed class ByteArray
{
    private byte[] buffer;
    private int length;
    private int position;

    public ByteArray() => buffer = [];

    /// <summary>Wraps <paramref name="data"/> without copying it; the cursor starts at 0.</summary>
    public ByteArray(byte[] data)
    {
        buffer = data;
        length = data.Length;
    }

    /// <summary>The number of bytes held.</summary>
    public int Length => length;

    /// <summary>The cursor, 0 to <see cref="Length"/>.</summary>
    public int Position
    {
        get => position;
        set
        {
            if (value < 0 || value > length) throw new SFSDataException($"ByteArray position {value} is outside 0..{length}");
            position = value;
        }
    }

    public int BytesAvailable => length - position;

    /// <summary>A copy of the bytes held.</summary>
    public byte[] Bytes => AsSpan().ToArray();

    internal ReadOnlySpan<byte> AsSpan() => buffer.AsSpan(0, length);

    /// <summary>Empties the buffer and keeps its storage, for a scratch buffer written again and again.</summary>
    internal void Clear()
    {
        length = 0;
        position = 0;
    }

    internal int Capacity => buffer.Length;

    public void WriteByte(byte value) => Take(1)[0] = value;

    public void WriteBytes(ReadOnlySpan<byte> value) => value.CopyTo(Take(value.Length));

    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    public void WriteShort(short value) => BinaryPrimitives.WriteInt16BigEndian(Take(2), value);

    public void WriteUShort(ushort value) => BinaryPrimitives.WriteUInt16BigEndian(Take(2), value);

    public void WriteInt(int value) => BinaryPrimitives.WriteInt32BigEndian(Take(4), value);

    public void WriteUInt(uint value) => BinaryPrimitives.WriteUInt32BigEndian(Take(4), value);

    public void WriteLong(long value) => BinaryPrimitives.WriteInt64BigEndian(Take(8), value);

    public void WriteFloat(float value) => BinaryPrimitives.WriteSingleBigEndian(Take(4), value);

    public void WriteDouble(double value) => BinaryPrimitives.WriteDoubleBigEndian(Take(8), value);

    /// <summary>Writes a u16 byte length and the UTF-8 bytes; at most 65,535 bytes.</summary>
    public void WriteUTF(string value)
    {
        var count = Encoding.UTF8.GetByteCount(value);
        if (count > ushort.MaxValue) throw new SFSDataException($"string of {count} bytes is too long for a u16 length");
        WriteUShort((ushort)count);
        Encoding.UTF8.GetBytes(value, Take(count));
    }

    public byte ReadByte() => Next(1)[0];

    public byte[] ReadBytes(int count)
    {
        if (count < 0) throw new SFSDataException($"ByteArray cannot read {count} bytes");
        return Next(count).ToArray();
    }

    public bool ReadBool() => ReadByte() != 0;

    public short ReadShort() => BinaryPrimitives.ReadInt16BigEndian(Next(2));

    public ushort ReadUShort() => BinaryPrimitives.ReadUInt16BigEndian(Next(2));

    public int ReadInt() => BinaryPrimitives.ReadInt32BigEndian(Next(4));

    public uint ReadUInt() => BinaryPrimitives.ReadUInt32BigEndian(Next(4));

    public long ReadLong() => BinaryPrimitives.ReadInt64BigEndian(Next(8));

    public float ReadFloat() => BinaryPrimitives.ReadSingleBigEndian(Next(4));

    public double ReadDouble() => BinaryPrimitives.ReadDoubleBigEndian(Next(8));

    /// <summary>Reads a u16 byte length and that many UTF-8 bytes.</summary>
    public string ReadUTF() => ReadUTFBytes(ReadUShort());

    /// <summary>Reads <paramref name="count"/> UTF-8 bytes as a string.</summary>
    public string ReadUTFBytes(int count)
    {
        if (count < 0) throw new SFSDataException($"ByteArray cannot read {count} bytes");
        return Encoding.UTF8.GetString(Next(count));
    }

    internal ReadOnlySpan<byte> Next(int count)
    {
        if (count > length - position) ThrowShort(count);
        var span = buffer.AsSpan(position, count);
        position += count;
        return span;
    }

    // Out of line, so that the reads stay small enough to inline.
    [DoesNotReturn]
    private void ThrowShort(int count) =>
        throw new SFSDataException($"ByteArray: {count} bytes wanted at position {position}, {length - position} available");

    /// <summary>Claims <paramref name="count"/> bytes at the cursor for the caller to fill.</summary>
    internal Span<byte> Reserve(int count) => Take(count);

    /// <summary>The room after the cursor, at least <paramref name="least"/> bytes, for the caller to fill and then <see cref="Advance"/>.</summary>
    internal Span<byte> Free(int least)
    {
        if (position + least > buffer.Length) Grow(position + least);
        return buffer.AsSpan(position);
    }

    /// <summary>Moves the cursor over bytes written into <see cref="Free"/>.</summary>
    internal void Advance(int count)
    {
        position += count;
        if (position > length) length = position;
    }

    /// <summary>The storage itself, for decoded objects to read from.</summary>
    internal byte[] Storage => buffer;

    private Span<byte> Take(int count)
    {
        var end = position + count;
        if (end > buffer.Length) Grow(end);
        var span = buffer.AsSpan(position, count);
        position = end;
        if (end > length) length = end;
        return span;
    }

    private void Grow(int least) => Array.Resize(ref buffer, Math.Max(least, Math.Max(16, buffer.Length * 2)));
}
