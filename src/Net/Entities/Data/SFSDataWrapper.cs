using Net.Util;

namespace Net.Entities.Data;

/// <summary>
/// One typed value: its wire type and its data. Numbers are kept unboxed, so holding them costs no allocation.
/// </summary>
public readonly struct SFSDataWrapper
{
    private readonly long bits;
    private readonly object? reference;

    private SFSDataWrapper(SFSDataType type, long bits, object? reference)
    {
        Type = type;
        this.bits = bits;
        this.reference = reference;
    }

    public SFSDataType Type { get; }

    /// <summary>The value as an object (numbers boxed); null for NULL.</summary>
    public object? Data => Type switch
    {
        SFSDataType.NULL => null,
        SFSDataType.BOOL => bits != 0,
        SFSDataType.BYTE => (byte)bits,
        SFSDataType.SHORT => (short)bits,
        SFSDataType.INT => (int)bits,
        SFSDataType.LONG => bits,
        SFSDataType.FLOAT => BitConverter.Int32BitsToSingle((int)bits),
        SFSDataType.DOUBLE => BitConverter.Int64BitsToDouble(bits),
        _ => reference,
    };

    internal bool Bool => bits != 0;
    internal byte Byte => (byte)bits;
    internal short Short => (short)bits;
    internal int Int => (int)bits;
    internal long Long => bits;
    internal float Float => BitConverter.Int32BitsToSingle((int)bits);
    internal double Double => BitConverter.Int64BitsToDouble(bits);
    internal object Reference => reference!;

    internal static readonly SFSDataWrapper Null = new(SFSDataType.NULL, 0, null);

    internal static SFSDataWrapper Of(bool value) => new(SFSDataType.BOOL, value ? 1 : 0, null);
    internal static SFSDataWrapper Of(byte value) => new(SFSDataType.BYTE, value, null);
    internal static SFSDataWrapper Of(short value) => new(SFSDataType.SHORT, value, null);
    internal static SFSDataWrapper Of(int value) => new(SFSDataType.INT, value, null);
    internal static SFSDataWrapper Of(long value) => new(SFSDataType.LONG, value, null);
    internal static SFSDataWrapper Of(float value) => new(SFSDataType.FLOAT, BitConverter.SingleToInt32Bits(value), null);
    internal static SFSDataWrapper Of(double value) => new(SFSDataType.DOUBLE, BitConverter.DoubleToInt64Bits(value), null);

    /// <summary>A value held by reference (strings, arrays, nested objects); never null.</summary>
    internal static SFSDataWrapper Of(SFSDataType type, object value) =>
        new(type, 0, value ?? throw new ArgumentNullException(nameof(value), $"a {type} value cannot be null; use PutNull"));

    internal static SFSDataWrapper Of(ByteArray value) => Of(SFSDataType.BYTE_ARRAY, value);
}
