using Net.Util;

namespace Net.Entities.Data;

/// <summary>
/// One typed value: its wire type and its data. Numbers are kept unboxed, so holding them costs no allocation.
/// </summary>
public readonly struct SFSDataWrapper
{
    // A number's bits with its type's tag as the reference, or a reference with its type in the bits: 16 bytes a value.
    private readonly long bits;
    private readonly object? reference;

    private static readonly object[] Tags = [.. Enumerable.Range(0, (int)SFSDataType.DOUBLE + 1).Select(t => (object)(SFSDataType)t)];

    private SFSDataWrapper(long bits, object? reference)
    {
        this.bits = bits;
        this.reference = reference;
    }

    public SFSDataType Type => reference is SFSDataType tag ? tag : (SFSDataType)bits;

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

    internal static readonly SFSDataWrapper Null = default;

    internal static SFSDataWrapper Of(bool value) => new(value ? 1 : 0, Tags[(int)SFSDataType.BOOL]);
    internal static SFSDataWrapper Of(byte value) => new(value, Tags[(int)SFSDataType.BYTE]);
    internal static SFSDataWrapper Of(short value) => new(value, Tags[(int)SFSDataType.SHORT]);
    internal static SFSDataWrapper Of(int value) => new(value, Tags[(int)SFSDataType.INT]);
    internal static SFSDataWrapper Of(long value) => new(value, Tags[(int)SFSDataType.LONG]);
    internal static SFSDataWrapper Of(float value) => new(BitConverter.SingleToInt32Bits(value), Tags[(int)SFSDataType.FLOAT]);
    internal static SFSDataWrapper Of(double value) => new(BitConverter.DoubleToInt64Bits(value), Tags[(int)SFSDataType.DOUBLE]);

    /// <summary>A NULL, BOOL or number from its bits as kept here (a float's or double's bits, others sign-extended).</summary>
    internal static SFSDataWrapper OfNumber(SFSDataType type, long bits) => type == SFSDataType.NULL ? Null : new(bits, Tags[(int)type]);

    /// <summary>A value held by reference (strings, arrays, nested objects); never null.</summary>
    internal static SFSDataWrapper Of(SFSDataType type, object value) =>
        new((long)type, value ?? throw new ArgumentNullException(nameof(value), $"a {type} value cannot be null; use PutNull"));

    internal static SFSDataWrapper Of(ByteArray value) => Of(SFSDataType.BYTE_ARRAY, value);
}
