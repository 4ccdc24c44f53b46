using Net.Util;

namespace Net.Entities.Data;

/// <summary>
/// An ordered list of typed values. Getters follow the rules of <see cref="ISFSObject"/>: an index out of range or a
/// value of another type throws <see cref="SFSDataException"/>.
/// </summary>
public interface ISFSArray
{
    int Size();
    bool IsNull(int index);

    /// <summary>The typed value at <paramref name="index"/>.</summary>
    SFSDataWrapper GetWrappedElementAt(int index);

    void AddNull();
    void AddBool(bool value);
    void AddByte(byte value);
    void AddShort(short value);
    void AddInt(int value);
    void AddLong(long value);
    void AddFloat(float value);
    void AddDouble(double value);
    void AddUtfString(string value);
    void AddText(string value);
    void AddBoolArray(bool[] value);
    void AddByteArray(ByteArray value);
    void AddShortArray(short[] value);
    void AddIntArray(int[] value);
    void AddLongArray(long[] value);
    void AddFloatArray(float[] value);
    void AddDoubleArray(double[] value);
    void AddUtfStringArray(string[] value);
    void AddSFSArray(ISFSArray value);
    void AddSFSObject(ISFSObject value);

    bool GetBool(int index);
    byte GetByte(int index);
    short GetShort(int index);
    int GetInt(int index);
    long GetLong(int index);
    float GetFloat(int index);
    double GetDouble(int index);
    string GetUtfString(int index);
    string GetText(int index);
    bool[] GetBoolArray(int index);
    ByteArray GetByteArray(int index);
    short[] GetShortArray(int index);
    int[] GetIntArray(int index);
    long[] GetLongArray(int index);
    float[] GetFloatArray(int index);
    double[] GetDoubleArray(int index);
    string[] GetUtfStringArray(int index);
    ISFSArray GetSFSArray(int index);
    ISFSObject GetSFSObject(int index);

    /// <summary>The binary form (type byte 0x11 first), cursor at 0.</summary>
    ByteArray ToBinary();
}
