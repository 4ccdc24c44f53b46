/*
 * Holds an ordered list in which each element is a wrapper carrying a value together with its wire
 * type. The Add methods fix that type when they append, and the typed getters go through one check
 * of index and type before they unwrap the value. Conversion to and from bytes is left to
 * SFSDataSerializer, which this class calls for whole arrays. The list has no locking, so callers
 * that share an instance between threads must coordinate access themselves.
 */
using Net.Util;

namespace Net.Entities.Data;

/// <summary>The typed array of the wire format; see <see cref="ISFSArray"/> for its rules.</summary>
public sealed class SFSArray : ISFSArray
{
    private readonly List<SFSDataWrapper> data;

    public SFSArray() => data = [];

    /// <summary>
    /// Capacity only reserves room; Size() is still 0 until elements are added.
    /// </summary>
    internal SFSArray(int capacity) => data = new List<SFSDataWrapper>(capacity);

    public static SFSArray NewInstance() => new();

    /// <summary>Decodes one array; throws <see cref="SFSDataException"/> for malformed data.</summary>
    public static SFSArray NewFromBinaryData(ByteArray bytes) => SFSDataSerializer.DecodeArray(bytes);

    /// <summary>
    /// Hands out the live list, not a copy, so a change made through it changes this array.
    /// </summary>
    internal List<SFSDataWrapper> Elements => data;

    public int Size() => data.Count;
    /// <summary>
    /// An index out of range throws here too; it does not count as null.
    /// </summary>
    public bool IsNull(int index) => At(index).Type == SFSDataType.NULL;
    public SFSDataWrapper GetWrappedElementAt(int index) => At(index);

    /// <summary>
    /// A null takes a slot of its own: Size() grows by one and later elements keep their positions
    /// after it.
    /// </summary>
    public void AddNull() => data.Add(SFSDataWrapper.Null);
    public void AddBool(bool value) => data.Add(SFSDataWrapper.Of(value));
    public void AddByte(byte value) => data.Add(SFSDataWrapper.Of(value));
    public void AddShort(short value) => data.Add(SFSDataWrapper.Of(value));
    public void AddInt(int value) => data.Add(SFSDataWrapper.Of(value));
    public void AddLong(long value) => data.Add(SFSDataWrapper.Of(value));
    public void AddFloat(float value) => data.Add(SFSDataWrapper.Of(value));
    public void AddDouble(double value) => data.Add(SFSDataWrapper.Of(value));
    /// <summary>
    /// Strings have two wire types, so the type is passed explicitly here. A value added as
    /// UTF_STRING is read back with GetUtfString; GetText throws for it, and the reverse holds for
    /// TEXT.
    /// </summary>
    public void AddUtfString(string value) => data.Add(SFSDataWrapper.Of(SFSDataType.UTF_STRING, value));
    public void AddText(string value) => data.Add(SFSDataWrapper.Of(SFSDataType.TEXT, value));
    public void AddBoolArray(bool[] value) => data.Add(SFSDataWrapper.Of(SFSDataType.BOOL_ARRAY, value));
    public void AddByteArray(ByteArray value) => data.Add(SFSDataWrapper.Of(value));
    public void AddShortArray(short[] value) => data.Add(SFSDataWrapper.Of(SFSDataType.SHORT_ARRAY, value));
    public void AddIntArray(int[] value) => data.Add(SFSDataWrapper.Of(SFSDataType.INT_ARRAY, value));
    public void AddLongArray(long[] value) => data.Add(SFSDataWrapper.Of(SFSDataType.LONG_ARRAY, value));
    public void AddFloatArray(float[] value) => data.Add(SFSDataWrapper.Of(SFSDataType.FLOAT_ARRAY, value));
    public void AddDoubleArray(double[] value) => data.Add(SFSDataWrapper.Of(SFSDataType.DOUBLE_ARRAY, value));
    public void AddUtfStringArray(string[] value) => data.Add(SFSDataWrapper.Of(SFSDataType.UTF_STRING_ARRAY, value));
    public void AddSFSArray(ISFSArray value) => data.Add(SFSDataWrapper.Of(SFSDataType.SFS_ARRAY, value));
    public void AddSFSObject(ISFSObject value) => data.Add(SFSDataWrapper.Of(SFSDataType.SFS_OBJECT, value));

    public bool GetBool(int index) => Get(index, SFSDataType.BOOL).Bool;
    public byte GetByte(int index) => Get(index, SFSDataType.BYTE).Byte;
    public short GetShort(int index) => Get(index, SFSDataType.SHORT).Short;
    /// <summary>
    /// Numbers are not widened: an element added with AddShort(5) throws here, although 5 fits an
    /// int.
    /// </summary>
    public int GetInt(int index) => Get(index, SFSDataType.INT).Int;
    public long GetLong(int index) => Get(index, SFSDataType.LONG).Long;
    public float GetFloat(int index) => Get(index, SFSDataType.FLOAT).Float;
    public double GetDouble(int index) => Get(index, SFSDataType.DOUBLE).Double;
    public string GetUtfString(int index) => (string)Get(index, SFSDataType.UTF_STRING).Reference;
    public string GetText(int index) => (string)Get(index, SFSDataType.TEXT).Reference;
    public bool[] GetBoolArray(int index) => (bool[])Get(index, SFSDataType.BOOL_ARRAY).Reference;
    public ByteArray GetByteArray(int index) => (ByteArray)Get(index, SFSDataType.BYTE_ARRAY).Reference;
    public short[] GetShortArray(int index) => (short[])Get(index, SFSDataType.SHORT_ARRAY).Reference;
    public int[] GetIntArray(int index) => (int[])Get(index, SFSDataType.INT_ARRAY).Reference;
    public long[] GetLongArray(int index) => (long[])Get(index, SFSDataType.LONG_ARRAY).Reference;
    public float[] GetFloatArray(int index) => (float[])Get(index, SFSDataType.FLOAT_ARRAY).Reference;
    public double[] GetDoubleArray(int index) => (double[])Get(index, SFSDataType.DOUBLE_ARRAY).Reference;
    public string[] GetUtfStringArray(int index) => (string[])Get(index, SFSDataType.UTF_STRING_ARRAY).Reference;
    public ISFSArray GetSFSArray(int index) => (ISFSArray)Get(index, SFSDataType.SFS_ARRAY).Reference;
    public ISFSObject GetSFSObject(int index) => (ISFSObject)Get(index, SFSDataType.SFS_OBJECT).Reference;

    public ByteArray ToBinary()
    {
        var scratch = SFSDataSerializer.Scratch();
        SFSDataSerializer.WriteArray(scratch, this, 0);
        // The scratch buffer is reused by later encodings, so the bytes are copied out before they
        // are handed to the caller.
        return new ByteArray(scratch.AsSpan().ToArray());
    }

    /// <summary>
    /// Appends an already typed value as it is, with no check that its type and content agree.
    /// </summary>
    internal void Add(SFSDataWrapper value) => data.Add(value);

    /// <summary>
    /// The cast to uint covers both bounds in one comparison, as -1 becomes 4294967295 and fails
    /// it. For an empty array the message reads "outside 0..-1".
    /// </summary>
    private SFSDataWrapper At(int index) =>
        (uint)index < (uint)data.Count ? data[index] : throw new SFSDataException($"index {index} is outside 0..{data.Count - 1}");

    private SFSDataWrapper Get(int index, SFSDataType type)
    {
        var value = At(index);
        // This check must come before the getters unwrap the value, because their casts and field
        // reads rely on the type being exact. A NULL element fails it for every typed getter.
        if (value.Type != type) throw new SFSDataException($"index {index} holds {value.Type}, not {type}");
        return value;
    }
}
