using Net.Util;

namespace Net.Entities.Data;

/// <summary>
/// A key/value object of typed values, in insertion order. Every value keeps the type it was put (or received) with:
/// a getter asked for a missing key, or for a key holding another type (NULL included), throws
/// <see cref="SFSDataException"/> naming the key and both types. Test with <see cref="ContainsKey"/> or
/// <see cref="GetData"/> first when a key is optional. Arrays and byte arrays are stored and returned as given, not copied.
/// </summary>
public interface ISFSObject
{
    bool ContainsKey(string key);
    bool IsNull(string key);
    string[] GetKeys();
    int Size();
    void RemoveElement(string key);

    /// <summary>The typed value under <paramref name="key"/>; throws when the key is missing.</summary>
    SFSDataWrapper GetData(string key);

    void PutNull(string key);
    void PutBool(string key, bool value);
    void PutByte(string key, byte value);
    void PutShort(string key, short value);
    void PutInt(string key, int value);
    void PutLong(string key, long value);
    void PutFloat(string key, float value);
    void PutDouble(string key, double value);
    void PutUtfString(string key, string value);
    void PutText(string key, string value);
    void PutBoolArray(string key, bool[] value);
    void PutByteArray(string key, ByteArray value);
    void PutShortArray(string key, short[] value);
    void PutIntArray(string key, int[] value);
    void PutLongArray(string key, long[] value);
    void PutFloatArray(string key, float[] value);
    void PutDoubleArray(string key, double[] value);
    void PutUtfStringArray(string key, string[] value);
    void PutSFSArray(string key, ISFSArray value);
    void PutSFSObject(string key, ISFSObject value);

    bool GetBool(string key);
    byte GetByte(string key);
    short GetShort(string key);
    int GetInt(string key);
    long GetLong(string key);
    float GetFloat(string key);
    double GetDouble(string key);
    string GetUtfString(string key);
    string GetText(string key);
    bool[] GetBoolArray(string key);
    ByteArray GetByteArray(string key);
    short[] GetShortArray(string key);
    int[] GetIntArray(string key);
    long[] GetLongArray(string key);
    float[] GetFloatArray(string key);
    double[] GetDoubleArray(string key);
    string[] GetUtfStringArray(string key);
    ISFSArray GetSFSArray(string key);
    ISFSObject GetSFSObject(string key);

    /// <summary>The binary form (type byte 0x12 first), cursor at 0. Throws <see cref="SFSDataException"/> for a value the wire cannot hold.</summary>
    ByteArray ToBinary();
}
