using System.Buffers.Binary;
using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Net.Util;

namespace Net.Entities.Data;

/// <summary>
/// Binary encoding of typed objects and arrays. The decoder trusts no length: every count is checked against the
/// bytes left before anything is allocated for it, and nesting is capped, so hostile input costs at most its own size.
/// Keys are UTF-8 both ways.
/// </summary>
internal static class SFSDataSerializer
{
    /// <summary>Deepest nesting below the top-level object or array, the same both ways.</summary>
    public const int MaxDepth = 32;

    /// <summary>Largest count of entries or elements (an unsigned 16-bit count).</summary>
    public const int MaxCount = ushort.MaxValue;

    /// <summary>Longest UTF string sent, in bytes; a received one may use the whole unsigned 16-bit length.</summary>
    public const int MaxStringLength = short.MaxValue;

    /// <summary>UTF-8 that throws on invalid input instead of replacing it.</summary>
    internal static readonly UTF8Encoding StrictUtf8 = new(false, true);

    // A scratch buffer larger than this after an encode is let go rather than kept.
    private const int MaxKeptScratch = 1 << 20;

    // Short ASCII, the usual key, is copied by hand: cheaper than a call for a few bytes. Longer text is narrowed
    // while it is ASCII and the rest goes through the encoder.
    private const int ShortAscii = 8;

    // The most a number takes with its type id.
    private const int MaxNumber = 9;

    [ThreadStatic] private static ByteArray? scratch;

    private const byte ObjectId = (byte)SFSDataType.SFS_OBJECT;
    private const byte ArrayId = (byte)SFSDataType.SFS_ARRAY;

    /// <summary>Decodes the data as exactly one object.</summary>
    public static SFSObject DecodeObject(ByteArray bytes)
    {
        var result = ReadObject(bytes);
        EnsureConsumed(bytes);
        return result;
    }

    /// <summary>Decodes one object from the cursor on and leaves the cursor after it.</summary>
    public static SFSObject ReadObject(ByteArray bytes)
    {
        var r = new FrameReader(bytes.Storage, bytes.Position, bytes.Length);
        if (r.ReadByte() != ObjectId) throw Malformed("data does not start with an object");
        var result = SFSObject.ReadFrame(ref r, 0);
        bytes.Position = r.Position;
        return result;
    }

    public static SFSArray DecodeArray(ByteArray bytes)
    {
        var r = new FrameReader(bytes.Storage, bytes.Position, bytes.Length);
        if (r.ReadByte() != ArrayId) throw Malformed("data does not start with an array");
        var result = ReadArray(ref r, 0);
        bytes.Position = r.Position;
        EnsureConsumed(bytes);
        return result;
    }

    /// <summary>This thread's scratch buffer, emptied: an encode writes there and copies out only its result.</summary>
    public static ByteArray Scratch()
    {
        var buffer = scratch;
        if (buffer is null || buffer.Capacity > MaxKeptScratch) scratch = buffer = new ByteArray();
        buffer.Clear();
        return buffer;
    }

    public static void WriteObject(ByteArray output, ISFSObject value, int depth)
    {
        var obj = value as SFSObject ?? throw new SFSDataException($"cannot encode {value.GetType().Name}: only SFSObject");
        CheckDepth(depth);
        if (obj.Size() > MaxCount) throw new SFSDataException($"object of {obj.Size()} entries is larger than {MaxCount}");
        obj.Unpack();
        output.WriteByte(ObjectId);
        output.WriteUShort((ushort)obj.Size());
        var keys = obj.Keys;
        var values = obj.Values;
        for (var i = 0; i < keys.Length; i++)
        {
            var key = keys[i];
            var item = values[i];
            var type = item.Type;
            // The key and a number or a string after it in one claim on the buffer.
            var text = type == SFSDataType.UTF_STRING ? (string)item.Reference : null;
            var room = output.Free(Room(key, SFSObject.MaxKeyLength) + (text is null ? MaxNumber : 1 + Room(text, MaxStringLength)));
            var written = WriteShortUtf8(room, key, SFSObject.MaxKeyLength);
            if (written < 0) throw KeyTooLong(key);
            if (type <= SFSDataType.DOUBLE) written += WriteNumber(room[written..], item, type);
            else if (text is not null)
            {
                room[written] = (byte)type;
                var length = WriteShortUtf8(room[(written + 1)..], text, MaxStringLength);
                if (length < 0) throw StringTooLong(text);
                written += 1 + length;
            }
            else
            {
                output.Advance(written);
                WriteValue(output, item, type, depth);
                continue;
            }
            output.Advance(written);
        }
    }

    private static SFSDataException KeyTooLong(string key) =>
        new($"key of {Encoding.UTF8.GetByteCount(key)} bytes is longer than {SFSObject.MaxKeyLength}");

    private static SFSDataException StringTooLong(string value) =>
        new($"string of {Encoding.UTF8.GetByteCount(value)} bytes is longer than {MaxStringLength}; use TEXT");

    public static void WriteArray(ByteArray output, ISFSArray value, int depth)
    {
        var array = value as SFSArray ?? throw new SFSDataException($"cannot encode {value.GetType().Name}: only SFSArray");
        CheckDepth(depth);
        if (array.Size() > MaxCount) throw new SFSDataException($"array of {array.Size()} elements is larger than {MaxCount}");
        output.WriteByte(ArrayId);
        output.WriteUShort((ushort)array.Size());
        foreach (var item in array.Elements)
        {
            var type = item.Type;
            if (type <= SFSDataType.DOUBLE) output.Advance(WriteNumber(output.Free(MaxNumber), item, type));
            else WriteValue(output, item, type, depth);
        }
    }

    /// <summary>Writes a NULL, BOOL or number with its type id; the bytes it took.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int WriteNumber(Span<byte> o, SFSDataWrapper v, SFSDataType type)
    {
        o[0] = (byte)type;
        var body = o[1..];
        switch (type)
        {
            case SFSDataType.NULL: return 1;
            case SFSDataType.BOOL: body[0] = v.Bool ? (byte)1 : (byte)0; return 2;
            case SFSDataType.BYTE: body[0] = v.Byte; return 2;
            case SFSDataType.SHORT: BinaryPrimitives.WriteInt16BigEndian(body, v.Short); return 3;
            case SFSDataType.INT: BinaryPrimitives.WriteInt32BigEndian(body, v.Int); return 5;
            case SFSDataType.LONG: BinaryPrimitives.WriteInt64BigEndian(body, v.Long); return 9;
            case SFSDataType.FLOAT: BinaryPrimitives.WriteSingleBigEndian(body, v.Float); return 5;
            default: BinaryPrimitives.WriteDoubleBigEndian(body, v.Double); return 9;
        }
    }

    private static void WriteValue(ByteArray o, SFSDataWrapper v, SFSDataType type, int depth)
    {
        if (type is SFSDataType.SFS_OBJECT) { WriteObject(o, (ISFSObject)v.Reference, depth + 1); return; }
        if (type is SFSDataType.SFS_ARRAY) { WriteArray(o, (ISFSArray)v.Reference, depth + 1); return; }
        o.WriteByte((byte)type);
        switch (type)
        {
            case SFSDataType.UTF_STRING: WriteShortString(o, (string)v.Reference); break;
            case SFSDataType.TEXT:
                var text = (string)v.Reference;
                var count = Encoding.UTF8.GetByteCount(text);
                o.WriteInt(count);
                Encoding.UTF8.GetBytes(text, o.Reserve(count));
                break;
            case SFSDataType.BOOL_ARRAY:
                var bools = (bool[])v.Reference;
                WriteCount(o, bools.Length);
                var flags = o.Reserve(bools.Length);
                for (var k = 0; k < bools.Length; k++) flags[k] = bools[k] ? (byte)1 : (byte)0;
                break;
            case SFSDataType.BYTE_ARRAY:
                var bytes = ((ByteArray)v.Reference).AsSpan();
                o.WriteInt(bytes.Length);
                o.WriteBytes(bytes);
                break;
            case SFSDataType.SHORT_ARRAY: WriteNumbers<short>(o, (short[])v.Reference); break;
            case SFSDataType.INT_ARRAY: WriteNumbers<int>(o, (int[])v.Reference); break;
            case SFSDataType.LONG_ARRAY: WriteNumbers<long>(o, (long[])v.Reference); break;
            case SFSDataType.FLOAT_ARRAY: WriteNumbers(o, MemoryMarshal.Cast<float, int>((float[])v.Reference)); break;
            case SFSDataType.DOUBLE_ARRAY: WriteNumbers(o, MemoryMarshal.Cast<double, long>((double[])v.Reference)); break;
            case SFSDataType.UTF_STRING_ARRAY:
                var strings = (string[])v.Reference;
                WriteCount(o, strings.Length);
                foreach (var s in strings) WriteShortString(o, s);
                break;
            default: throw new SFSDataException($"cannot encode a value of type {type}");
        }
    }

    private static void WriteNumbers<T>(ByteArray o, ReadOnlySpan<T> numbers) where T : unmanaged
    {
        WriteCount(o, numbers.Length);
        BigEndian(numbers, MemoryMarshal.Cast<byte, T>(o.Reserve(numbers.Length * Unsafe.SizeOf<T>())));
    }

    // Copies 16-, 32- or 64-bit numbers between host and wire order.
    private static void BigEndian<T>(ReadOnlySpan<T> from, Span<T> to) where T : unmanaged
    {
        if (!BitConverter.IsLittleEndian) from.CopyTo(to);
        else if (typeof(T) == typeof(short)) BinaryPrimitives.ReverseEndianness(MemoryMarshal.Cast<T, short>(from), MemoryMarshal.Cast<T, short>(to));
        else if (typeof(T) == typeof(int)) BinaryPrimitives.ReverseEndianness(MemoryMarshal.Cast<T, int>(from), MemoryMarshal.Cast<T, int>(to));
        else BinaryPrimitives.ReverseEndianness(MemoryMarshal.Cast<T, long>(from), MemoryMarshal.Cast<T, long>(to));
    }

    private static void WriteShortString(ByteArray o, string value)
    {
        var written = WriteShortUtf8(o.Free(Room(value, MaxStringLength)), value, MaxStringLength);
        if (written < 0) throw StringTooLong(value);
        o.Advance(written);
    }

    // What WriteShortUtf8 may take: none for a string it refuses by its length alone.
    private static int Room(string value, int maxBytes) => value.Length > maxBytes ? 0 : 2 + value.Length * 3;

    /// <summary>
    /// Writes a u16 byte length and the UTF-8 bytes into <paramref name="output"/>, which has room for three bytes a
    /// unit; the bytes written, or -1 when they would be more than <paramref name="maxBytes"/>.
    /// </summary>
    private static int WriteShortUtf8(Span<byte> output, string value, int maxBytes)
    {
        // Each UTF-16 unit takes 1 to 3 UTF-8 bytes.
        if (value.Length > maxBytes) return -1;
        var text = output[2..];
        var ascii = 0;
        if (value.Length > ShortAscii) Ascii.FromUtf16(value, text, out ascii);
        else
            while (ascii < value.Length && value[ascii] < 0x80)
            {
                text[ascii] = (byte)value[ascii];
                ascii++;
            }
        var count = ascii == value.Length ? ascii : ascii + Encoding.UTF8.GetBytes(value.AsSpan(ascii), text[ascii..]);
        if (count > maxBytes) return -1;
        BinaryPrimitives.WriteUInt16BigEndian(output, (ushort)count);
        return 2 + count;
    }

    private static void WriteCount(ByteArray o, int count)
    {
        if (count > MaxCount) throw new SFSDataException($"array of {count} elements is larger than {MaxCount}");
        o.WriteUShort((ushort)count);
    }

    private static SFSArray ReadArray(ref FrameReader r, int depth)
    {
        CheckDepth(depth);
        var count = ReadCount(ref r, 1);
        var array = new SFSArray(count);
        for (var i = 0; i < count; i++)
        {
            var at = r.Position;
            var nested = Walk(ref r, depth);
            array.Add(nested is null ? Read(r.Frame, at) : SFSDataWrapper.Of((SFSDataType)r.Frame[at], nested));
        }
        return array;
    }

    /// <summary>
    /// Checks one value and steps over it; builds and returns it when it is an object or an array, whose values are
    /// checked on the way.
    /// </summary>
    internal static object? Walk(ref FrameReader r, int depth)
    {
        var id = r.ReadByte();
        switch ((SFSDataType)id)
        {
            case SFSDataType.NULL: break;
            case SFSDataType.BOOL: CheckBools(r.Frame.AsSpan(r.Skip(1), 1)); break;
            case SFSDataType.BYTE: r.Skip(1); break;
            case SFSDataType.SHORT: r.Skip(2); break;
            case SFSDataType.INT or SFSDataType.FLOAT: r.Skip(4); break;
            case SFSDataType.LONG or SFSDataType.DOUBLE: r.Skip(8); break;
            case SFSDataType.UTF_STRING: r.Skip(r.ReadUShort()); break;
            case SFSDataType.TEXT or SFSDataType.BYTE_ARRAY: r.Skip(ReadLongCount(ref r)); break;
            case SFSDataType.BOOL_ARRAY:
                var bools = ReadCount(ref r, 1);
                CheckBools(r.Frame.AsSpan(r.Skip(bools), bools));
                break;
            case SFSDataType.SHORT_ARRAY: r.Skip(ReadCount(ref r, 2) * 2); break;
            case SFSDataType.INT_ARRAY or SFSDataType.FLOAT_ARRAY: r.Skip(ReadCount(ref r, 4) * 4); break;
            case SFSDataType.LONG_ARRAY or SFSDataType.DOUBLE_ARRAY: r.Skip(ReadCount(ref r, 8) * 8); break;
            case SFSDataType.UTF_STRING_ARRAY:
                var strings = ReadCount(ref r, 2);
                for (var k = 0; k < strings; k++) r.Skip(r.ReadUShort());
                break;
            case SFSDataType.SFS_ARRAY: return ReadArray(ref r, depth + 1);
            case SFSDataType.SFS_OBJECT: return SFSObject.ReadFrame(ref r, depth + 1);
            default: throw Malformed($"unknown type id {id}");
        }
        return null;
    }

    /// <summary>Decodes a value <see cref="Walk"/> has checked, from its type id at <paramref name="at"/>; not an object or array.</summary>
    internal static SFSDataWrapper Read(byte[] frame, int at)
    {
        var body = frame.AsSpan(at + 1);
        var type = (SFSDataType)frame[at];
        switch (type)
        {
            case <= SFSDataType.DOUBLE: return ReadNumber(frame, at);
            case SFSDataType.UTF_STRING: return SFSDataWrapper.Of(type, ShortString(body));
            case SFSDataType.TEXT: return SFSDataWrapper.Of(type, Encoding.UTF8.GetString(LongBytes(body)));
            case SFSDataType.BYTE_ARRAY: return SFSDataWrapper.Of(new ByteArray(LongBytes(body).ToArray()));
            // Checked to hold only 0 and 1.
            case SFSDataType.BOOL_ARRAY: return SFSDataWrapper.Of(type, MemoryMarshal.Cast<byte, bool>(ShortBytes(body, 1)).ToArray());
            case SFSDataType.SHORT_ARRAY: return SFSDataWrapper.Of(type, ReadNumbers<short>(body));
            case SFSDataType.INT_ARRAY: return SFSDataWrapper.Of(type, ReadNumbers<int>(body));
            case SFSDataType.LONG_ARRAY: return SFSDataWrapper.Of(type, ReadNumbers<long>(body));
            case SFSDataType.FLOAT_ARRAY:
                var floats = new float[BinaryPrimitives.ReadUInt16BigEndian(body)];
                CopyNumbers<int>(body, MemoryMarshal.Cast<float, int>(floats.AsSpan()));
                return SFSDataWrapper.Of(type, floats);
            case SFSDataType.DOUBLE_ARRAY:
                var doubles = new double[BinaryPrimitives.ReadUInt16BigEndian(body)];
                CopyNumbers<long>(body, MemoryMarshal.Cast<double, long>(doubles.AsSpan()));
                return SFSDataWrapper.Of(type, doubles);
            case SFSDataType.UTF_STRING_ARRAY:
                var strings = new string[BinaryPrimitives.ReadUInt16BigEndian(body)];
                var next = body[2..];
                for (var k = 0; k < strings.Length; k++)
                {
                    strings[k] = ShortString(next);
                    next = next[(2 + BinaryPrimitives.ReadUInt16BigEndian(next))..];
                }
                return SFSDataWrapper.Of(type, strings);
            default: throw new UnreachableException($"{type} is read while it is checked");
        }
    }

    /// <summary>As <see cref="Read"/>, for a NULL, BOOL or number: their bits as they are kept.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static SFSDataWrapper ReadNumber(byte[] frame, int at)
    {
        var type = (SFSDataType)frame[at];
        var body = frame.AsSpan(at + 1);
        long bits = type switch
        {
            SFSDataType.NULL => 0,
            SFSDataType.BOOL or SFSDataType.BYTE => body[0],
            SFSDataType.SHORT => BinaryPrimitives.ReadInt16BigEndian(body),
            SFSDataType.INT or SFSDataType.FLOAT => BinaryPrimitives.ReadInt32BigEndian(body),
            _ => BinaryPrimitives.ReadInt64BigEndian(body),
        };
        return SFSDataWrapper.OfNumber(type, bits);
    }

    private static T[] ReadNumbers<T>(ReadOnlySpan<byte> body) where T : unmanaged
    {
        var numbers = new T[BinaryPrimitives.ReadUInt16BigEndian(body)];
        CopyNumbers<T>(body, numbers);
        return numbers;
    }

    private static void CopyNumbers<T>(ReadOnlySpan<byte> body, Span<T> numbers) where T : unmanaged =>
        BigEndian(MemoryMarshal.Cast<byte, T>(ShortBytes(body, Unsafe.SizeOf<T>())), numbers);

    // The bytes after a u16 count of elements of the given size.
    private static ReadOnlySpan<byte> ShortBytes(ReadOnlySpan<byte> body, int size) =>
        body.Slice(2, BinaryPrimitives.ReadUInt16BigEndian(body) * size);

    // The bytes after a u32 byte length.
    private static ReadOnlySpan<byte> LongBytes(ReadOnlySpan<byte> body) => body.Slice(4, (int)BinaryPrimitives.ReadUInt32BigEndian(body));

    // A u16 byte length and UTF-8; short ASCII comes from the string cache.
    private static string ShortString(ReadOnlySpan<byte> body)
    {
        var bytes = ShortBytes(body, 1);
        return StringCache.Short(bytes) ?? Encoding.UTF8.GetString(bytes);
    }

    private static void CheckBools(ReadOnlySpan<byte> bools)
    {
        var bad = bools.IndexOfAnyExcept((byte)0, (byte)1);
        if (bad >= 0) throw Malformed($"BOOL byte {bools[bad]}");
    }

    /// <summary>A u16 count whose elements of at least <paramref name="minSize"/> bytes must fit in what is left.</summary>
    internal static int ReadCount(ref FrameReader r, int minSize)
    {
        var count = r.ReadUShort();
        if ((long)count * minSize > r.Left) throw Malformed($"count {count} exceeds the {r.Left} bytes left");
        return count;
    }

    /// <summary>A u32 byte count, which must fit in what is left.</summary>
    private static int ReadLongCount(ref FrameReader r)
    {
        var count = r.ReadUInt();
        if (count > (uint)r.Left) throw Malformed($"length {count} exceeds the {r.Left} bytes left");
        return (int)count;
    }

    internal static void CheckDepth(int depth)
    {
        if (depth > MaxDepth) throw new SFSDataException($"nesting deeper than {MaxDepth}");
    }

    private static void EnsureConsumed(ByteArray bytes)
    {
        if (bytes.BytesAvailable != 0) throw Malformed($"{bytes.BytesAvailable} bytes after the end");
    }

    internal static SFSDataException Malformed(string what) => new($"malformed data: {what}");
}
