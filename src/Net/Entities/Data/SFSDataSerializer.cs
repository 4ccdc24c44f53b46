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
        if (bytes.ReadByte() != ObjectId) throw Malformed("data does not start with an object");
        return ReadObjectBody(bytes, 0);
    }

    public static SFSArray DecodeArray(ByteArray bytes)
    {
        if (bytes.ReadByte() != ArrayId) throw Malformed("data does not start with an array");
        var result = ReadArrayBody(bytes, 0);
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
        output.WriteByte(ObjectId);
        output.WriteUShort((ushort)obj.Size());
        for (var i = 0; i < obj.Count; i++)
        {
            var key = obj.KeyAt(i);
            if (!output.TryWriteShortUtf8(key, SFSObject.MaxKeyLength))
                throw new SFSDataException($"key of {Encoding.UTF8.GetByteCount(key)} bytes is longer than {SFSObject.MaxKeyLength}");
            WriteValue(output, obj.ValueAt(i), depth);
        }
    }

    public static void WriteArray(ByteArray output, ISFSArray value, int depth)
    {
        var array = value as SFSArray ?? throw new SFSDataException($"cannot encode {value.GetType().Name}: only SFSArray");
        CheckDepth(depth);
        if (array.Size() > MaxCount) throw new SFSDataException($"array of {array.Size()} elements is larger than {MaxCount}");
        output.WriteByte(ArrayId);
        output.WriteUShort((ushort)array.Size());
        foreach (var item in array.Elements) WriteValue(output, item, depth);
    }

    private static void WriteValue(ByteArray o, SFSDataWrapper v, int depth)
    {
        if (v.Type is SFSDataType.SFS_OBJECT) { WriteObject(o, (ISFSObject)v.Reference, depth + 1); return; }
        if (v.Type is SFSDataType.SFS_ARRAY) { WriteArray(o, (ISFSArray)v.Reference, depth + 1); return; }
        o.WriteByte((byte)v.Type);
        switch (v.Type)
        {
            case SFSDataType.NULL: break;
            case SFSDataType.BOOL: o.WriteBool(v.Bool); break;
            case SFSDataType.BYTE: o.WriteByte(v.Byte); break;
            case SFSDataType.SHORT: o.WriteShort(v.Short); break;
            case SFSDataType.INT: o.WriteInt(v.Int); break;
            case SFSDataType.LONG: o.WriteLong(v.Long); break;
            case SFSDataType.FLOAT: o.WriteFloat(v.Float); break;
            case SFSDataType.DOUBLE: o.WriteDouble(v.Double); break;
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
                foreach (var b in bools) o.WriteBool(b);
                break;
            case SFSDataType.BYTE_ARRAY:
                var bytes = ((ByteArray)v.Reference).AsSpan();
                o.WriteInt(bytes.Length);
                o.WriteBytes(bytes);
                break;
            case SFSDataType.SHORT_ARRAY:
                var shorts = (short[])v.Reference;
                WriteCount(o, shorts.Length);
                foreach (var s in shorts) o.WriteShort(s);
                break;
            case SFSDataType.INT_ARRAY:
                var ints = (int[])v.Reference;
                WriteCount(o, ints.Length);
                foreach (var i in ints) o.WriteInt(i);
                break;
            case SFSDataType.LONG_ARRAY:
                var longs = (long[])v.Reference;
                WriteCount(o, longs.Length);
                foreach (var l in longs) o.WriteLong(l);
                break;
            case SFSDataType.FLOAT_ARRAY:
                var floats = (float[])v.Reference;
                WriteCount(o, floats.Length);
                foreach (var f in floats) o.WriteFloat(f);
                break;
            case SFSDataType.DOUBLE_ARRAY:
                var doubles = (double[])v.Reference;
                WriteCount(o, doubles.Length);
                foreach (var d in doubles) o.WriteDouble(d);
                break;
            case SFSDataType.UTF_STRING_ARRAY:
                var strings = (string[])v.Reference;
                WriteCount(o, strings.Length);
                foreach (var s in strings) WriteShortString(o, s);
                break;
            default: throw new SFSDataException($"cannot encode a value of type {v.Type}");
        }
    }

    private static void WriteShortString(ByteArray o, string value)
    {
        if (!o.TryWriteShortUtf8(value, MaxStringLength))
            throw new SFSDataException($"string of {Encoding.UTF8.GetByteCount(value)} bytes is longer than {MaxStringLength}; use TEXT");
    }

    private static void WriteCount(ByteArray o, int count)
    {
        if (count > MaxCount) throw new SFSDataException($"array of {count} elements is larger than {MaxCount}");
        o.WriteUShort((ushort)count);
    }

    private static SFSObject ReadObjectBody(ByteArray input, int depth)
    {
        CheckDepth(depth);
        // An entry takes at least 3 bytes: key length and type id.
        var count = ReadCount(input, 3);
        var obj = new SFSObject(count);
        for (var i = 0; i < count; i++)
        {
            var keyBytes = input.Next(input.ReadUShort());
            var key = StringCache.Ascii(keyBytes, out var hash);
            if (key is null)
            {
                key = Utf8Key(keyBytes);
                hash = StringCache.Hash(key);
            }
            obj.Set(key, hash, ReadValue(input, depth));
        }
        return obj;
    }

    private static SFSArray ReadArrayBody(ByteArray input, int depth)
    {
        CheckDepth(depth);
        var count = ReadCount(input, 1);
        var array = new SFSArray(count);
        for (var i = 0; i < count; i++) array.Add(ReadValue(input, depth));
        return array;
    }

    private static SFSDataWrapper ReadValue(ByteArray i, int depth)
    {
        var id = i.ReadByte();
        switch ((SFSDataType)id)
        {
            case SFSDataType.NULL: return SFSDataWrapper.Null;
            case SFSDataType.BOOL: return SFSDataWrapper.Of(ReadStrictBool(i));
            case SFSDataType.BYTE: return SFSDataWrapper.Of(i.ReadByte());
            case SFSDataType.SHORT: return SFSDataWrapper.Of(i.ReadShort());
            case SFSDataType.INT: return SFSDataWrapper.Of(i.ReadInt());
            case SFSDataType.LONG: return SFSDataWrapper.Of(i.ReadLong());
            case SFSDataType.FLOAT: return SFSDataWrapper.Of(i.ReadFloat());
            case SFSDataType.DOUBLE: return SFSDataWrapper.Of(i.ReadDouble());
            case SFSDataType.UTF_STRING: return SFSDataWrapper.Of(SFSDataType.UTF_STRING, ReadShortString(i));
            case SFSDataType.TEXT: return SFSDataWrapper.Of(SFSDataType.TEXT, i.ReadUTFBytes(ReadLongCount(i)));
            case SFSDataType.BYTE_ARRAY: return SFSDataWrapper.Of(new ByteArray(i.ReadBytes(ReadLongCount(i))));
            case SFSDataType.BOOL_ARRAY:
            {
                var a = new bool[ReadCount(i, 1)];
                for (var k = 0; k < a.Length; k++) a[k] = ReadStrictBool(i);
                return SFSDataWrapper.Of(SFSDataType.BOOL_ARRAY, a);
            }
            case SFSDataType.SHORT_ARRAY:
            {
                var a = new short[ReadCount(i, 2)];
                for (var k = 0; k < a.Length; k++) a[k] = i.ReadShort();
                return SFSDataWrapper.Of(SFSDataType.SHORT_ARRAY, a);
            }
            case SFSDataType.INT_ARRAY:
            {
                var a = new int[ReadCount(i, 4)];
                for (var k = 0; k < a.Length; k++) a[k] = i.ReadInt();
                return SFSDataWrapper.Of(SFSDataType.INT_ARRAY, a);
            }
            case SFSDataType.LONG_ARRAY:
            {
                var a = new long[ReadCount(i, 8)];
                for (var k = 0; k < a.Length; k++) a[k] = i.ReadLong();
                return SFSDataWrapper.Of(SFSDataType.LONG_ARRAY, a);
            }
            case SFSDataType.FLOAT_ARRAY:
            {
                var a = new float[ReadCount(i, 4)];
                for (var k = 0; k < a.Length; k++) a[k] = i.ReadFloat();
                return SFSDataWrapper.Of(SFSDataType.FLOAT_ARRAY, a);
            }
            case SFSDataType.DOUBLE_ARRAY:
            {
                var a = new double[ReadCount(i, 8)];
                for (var k = 0; k < a.Length; k++) a[k] = i.ReadDouble();
                return SFSDataWrapper.Of(SFSDataType.DOUBLE_ARRAY, a);
            }
            case SFSDataType.UTF_STRING_ARRAY:
            {
                var a = new string[ReadCount(i, 2)];
                for (var k = 0; k < a.Length; k++) a[k] = ReadShortString(i);
                return SFSDataWrapper.Of(SFSDataType.UTF_STRING_ARRAY, a);
            }
            case SFSDataType.SFS_ARRAY: return SFSDataWrapper.Of(SFSDataType.SFS_ARRAY, ReadArrayBody(i, depth + 1));
            case SFSDataType.SFS_OBJECT: return SFSDataWrapper.Of(SFSDataType.SFS_OBJECT, ReadObjectBody(i, depth + 1));
            default: throw Malformed($"unknown type id {id}");
        }
    }

    private static bool ReadStrictBool(ByteArray i) => i.ReadByte() switch
    {
        0 => false,
        1 => true,
        var b => throw Malformed($"BOOL byte {b}"),
    };

    private static string ReadShortString(ByteArray i)
    {
        var bytes = i.Next(i.ReadUShort());
        return StringCache.Short(bytes) ?? Encoding.UTF8.GetString(bytes);
    }

    private static string Utf8Key(ReadOnlySpan<byte> bytes)
    {
        try
        {
            return StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw Malformed("key is not UTF-8");
        }
    }

    /// <summary>A u16 count whose elements of at least <paramref name="minSize"/> bytes must fit in what is left.</summary>
    private static int ReadCount(ByteArray i, int minSize)
    {
        int count = i.ReadUShort();
        if ((long)count * minSize > i.BytesAvailable) throw Malformed($"count {count} exceeds the {i.BytesAvailable} bytes left");
        return count;
    }

    /// <summary>A u32 byte count, which must fit in what is left.</summary>
    private static int ReadLongCount(ByteArray i)
    {
        var count = i.ReadUInt();
        if (count > (uint)i.BytesAvailable) throw Malformed($"length {count} exceeds the {i.BytesAvailable} bytes left");
        return (int)count;
    }

    private static void CheckDepth(int depth)
    {
        if (depth > MaxDepth) throw new SFSDataException($"nesting deeper than {MaxDepth}");
    }

    private static void EnsureConsumed(ByteArray bytes)
    {
        if (bytes.BytesAvailable != 0) throw Malformed($"{bytes.BytesAvailable} bytes after the end");
    }

    private static SFSDataException Malformed(string what) => new($"malformed data: {what}");
}
