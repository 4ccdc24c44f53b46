/*
 * Holds typed values under string keys, in insertion order, in one of two forms: packed in a frame
 * of wire bytes, or unpacked into two parallel arrays. Lookups read the frame while it is set and
 * the arrays otherwise. Put and RemoveElement call Unpack before they change the arrays. Set scans
 * a small object and uses a hash index for a larger one; a removal drops the index, and it is
 * rebuilt when next needed. The typed getters go through Get, which accepts only the exact type
 * asked for.
 */
using System.Numerics;
using System.Text;
using Net.Util;

namespace Net.Entities.Data;

/// <summary>The key/value object of the wire format; see <see cref="ISFSObject"/> for its rules.</summary>
public sealed partial class SFSObject : ISFSObject
{
    /// <summary>Longest key sent, in UTF-8 bytes (the wire's length is 16-bit; senders keep keys to 255 bytes).</summary>
    public const int MaxKeyLength = 255;

    // Small objects are searched in order; larger ones get a key index, kept until an element is removed.
    private const int IndexThreshold = 8;

    /// <summary>
    /// Parallel arrays of equal length: keys[i] names values[i], and only the first count positions
    /// hold entries.
    /// </summary>
    private string[] keys;
    private SFSDataWrapper[] values;
    /// <summary>
    /// Kept for the packed form too: Size returns it without looking at frame.
    /// </summary>
    private int count;

    // Open addressing by StringCache.Hash, at least twice as many slots as the key array: a slot holds a position + 1
    // (an object holds at most MaxCount entries, so 16 bits do).
    private ushort[]? index;

    public SFSObject()
    {
        // An empty object has no room for entries; the first append makes Grow give it 4 places.
        keys = [];
        values = [];
    }

    public static SFSObject NewInstance() => new();

    /// <summary>
    /// Decodes one object; throws <see cref="SFSDataException"/> for malformed data. The object reads its values from
    /// the bytes when they are asked for, so the bytes must not change afterwards.
    /// </summary>
    public static SFSObject NewFromBinaryData(ByteArray bytes) => SFSDataSerializer.DecodeObject(bytes);

    // An unpacked object's entries.
    internal ReadOnlySpan<string> Keys => keys.AsSpan(0, count);
    internal ReadOnlySpan<SFSDataWrapper> Values => values.AsSpan(0, count);

    public bool ContainsKey(string key) => IndexOf(key) >= 0;
    /// <summary>
    /// A missing key gives false. For a packed entry TypeOf reads just the type byte, so the value
    /// is not decoded.
    /// </summary>
    public bool IsNull(string key) => IndexOf(key) is var at && at >= 0 && TypeOf(at) == SFSDataType.NULL;
    /// <summary>
    /// When unpacked, the range makes a new array without the spare places, so a caller changing it
    /// does not touch the entries.
    /// </summary>
    public string[] GetKeys() => frame is null ? keys[..count] : FrameKeys();
    public int Size() => count;

    public void RemoveElement(string key)
    {
        // The position is found before Unpack and used after it, so unpacking must keep the
        // entries in the same order. A missing key returns early and leaves a packed object
        // packed.
        var at = IndexOf(key);
        if (at < 0) return;
        Unpack();
        // With count lowered first, count - at is the number of entries behind the removed one.
        // Removing position 2 of 5 gives count 4 and moves 4 - 2 = 2 entries down.
        count--;
        Array.Copy(keys, at + 1, keys, at, count - at);
        Array.Copy(values, at + 1, values, at, count - at);
        // Clearing the vacated last place lets go of its references, which would otherwise keep
        // those objects alive.
        keys[count] = null!;
        values[count] = default;
        // The entries behind the removed one have moved, so the positions stored in the index no
        // longer hold.
        index = null;
    }

    /// <summary>
    /// Returns the value whatever its type; unlike the typed getters, it throws only for a missing
    /// key, not for a type.
    /// </summary>
    public SFSDataWrapper GetData(string key) =>
        IndexOf(key) is var at && at >= 0 ? ValueOf(at) : throw new SFSDataException($"key \"{key}\" is missing");

    public void PutNull(string key) => Put(key, SFSDataWrapper.Null);
    public void PutBool(string key, bool value) => Put(key, SFSDataWrapper.Of(value));
    public void PutByte(string key, byte value) => Put(key, SFSDataWrapper.Of(value));
    public void PutShort(string key, short value) => Put(key, SFSDataWrapper.Of(value));
    public void PutInt(string key, int value) => Put(key, SFSDataWrapper.Of(value));
    public void PutLong(string key, long value) => Put(key, SFSDataWrapper.Of(value));
    public void PutFloat(string key, float value) => Put(key, SFSDataWrapper.Of(value));
    public void PutDouble(string key, double value) => Put(key, SFSDataWrapper.Of(value));
    /// <summary>
    /// UTF_STRING and TEXT both hold a string, so the type is passed beside the value; a string put
    /// as one cannot be read as the other.
    /// </summary>
    public void PutUtfString(string key, string value) => Put(key, SFSDataWrapper.Of(SFSDataType.UTF_STRING, value));
    public void PutText(string key, string value) => Put(key, SFSDataWrapper.Of(SFSDataType.TEXT, value));
    public void PutBoolArray(string key, bool[] value) => Put(key, SFSDataWrapper.Of(SFSDataType.BOOL_ARRAY, value));
    public void PutByteArray(string key, ByteArray value) => Put(key, SFSDataWrapper.Of(value));
    public void PutShortArray(string key, short[] value) => Put(key, SFSDataWrapper.Of(SFSDataType.SHORT_ARRAY, value));
    public void PutIntArray(string key, int[] value) => Put(key, SFSDataWrapper.Of(SFSDataType.INT_ARRAY, value));
    public void PutLongArray(string key, long[] value) => Put(key, SFSDataWrapper.Of(SFSDataType.LONG_ARRAY, value));
    public void PutFloatArray(string key, float[] value) => Put(key, SFSDataWrapper.Of(SFSDataType.FLOAT_ARRAY, value));
    public void PutDoubleArray(string key, double[] value) => Put(key, SFSDataWrapper.Of(SFSDataType.DOUBLE_ARRAY, value));
    public void PutUtfStringArray(string key, string[] value) => Put(key, SFSDataWrapper.Of(SFSDataType.UTF_STRING_ARRAY, value));
    public void PutSFSArray(string key, ISFSArray value) => Put(key, SFSDataWrapper.Of(SFSDataType.SFS_ARRAY, value));
    public void PutSFSObject(string key, ISFSObject value) => Put(key, SFSDataWrapper.Of(SFSDataType.SFS_OBJECT, value));

    public bool GetBool(string key) => Get(key, SFSDataType.BOOL).Bool;
    public byte GetByte(string key) => Get(key, SFSDataType.BYTE).Byte;
    public short GetShort(string key) => Get(key, SFSDataType.SHORT).Short;
    public int GetInt(string key) => Get(key, SFSDataType.INT).Int;
    public long GetLong(string key) => Get(key, SFSDataType.LONG).Long;
    public float GetFloat(string key) => Get(key, SFSDataType.FLOAT).Float;
    public double GetDouble(string key) => Get(key, SFSDataType.DOUBLE).Double;
    /// <summary>
    /// The cast relies on Get having checked the type, and on the Put methods pairing each type
    /// with the matching .NET class.
    /// </summary>
    public string GetUtfString(string key) => (string)Get(key, SFSDataType.UTF_STRING).Reference;
    public string GetText(string key) => (string)Get(key, SFSDataType.TEXT).Reference;
    public bool[] GetBoolArray(string key) => (bool[])Get(key, SFSDataType.BOOL_ARRAY).Reference;
    public ByteArray GetByteArray(string key) => (ByteArray)Get(key, SFSDataType.BYTE_ARRAY).Reference;
    public short[] GetShortArray(string key) => (short[])Get(key, SFSDataType.SHORT_ARRAY).Reference;
    public int[] GetIntArray(string key) => (int[])Get(key, SFSDataType.INT_ARRAY).Reference;
    public long[] GetLongArray(string key) => (long[])Get(key, SFSDataType.LONG_ARRAY).Reference;
    public float[] GetFloatArray(string key) => (float[])Get(key, SFSDataType.FLOAT_ARRAY).Reference;
    public double[] GetDoubleArray(string key) => (double[])Get(key, SFSDataType.DOUBLE_ARRAY).Reference;
    public string[] GetUtfStringArray(string key) => (string[])Get(key, SFSDataType.UTF_STRING_ARRAY).Reference;
    public ISFSArray GetSFSArray(string key) => (ISFSArray)Get(key, SFSDataType.SFS_ARRAY).Reference;
    public ISFSObject GetSFSObject(string key) => (ISFSObject)Get(key, SFSDataType.SFS_OBJECT).Reference;

    public ByteArray ToBinary()
    {
        var scratch = SFSDataSerializer.Scratch();
        SFSDataSerializer.WriteObject(scratch, this, 0);
        // ToArray copies the bytes out, so the result does not share memory with the scratch
        // buffer.
        return new ByteArray(scratch.AsSpan().ToArray());
    }

    private void Put(string key, SFSDataWrapper value)
    {
        // Checked before Unpack, so a bad key throws with the object unchanged. Unpack must
        // precede Set, because lookups would go on reading the frame and miss the new entry.
        CheckKey(key);
        Unpack();
        Set(key, value);
    }

    /// <summary>Replaces the value of a known key in place, or appends a new key; the key must be valid.</summary>
    internal void Set(string key, SFSDataWrapper value)
    {
        // Without an index and below 8 entries, a scan finds the key and an append has no index to
        // update.
        if (index is null && count < IndexThreshold)
        {
            for (var i = 0; i < count; i++)
            {
                if (!string.Equals(keys[i], key)) continue;
                values[i] = value;
                return;
            }
            Append(key, value);
            return;
        }
        Set(key, StringCache.Hash(key), value);
    }

    /// <summary>As <see cref="Set(string, SFSDataWrapper)"/>, with the key's <see cref="StringCache.Hash(string)"/> already known.</summary>
    internal void Set(string key, uint hash, SFSDataWrapper value)
    {
        // The same test as in the other overload, and it must stay the same: each hands over to
        // the other on opposite outcomes, so they cannot call each other endlessly.
        if (index is null && count < IndexThreshold)
        {
            Set(key, value);
            return;
        }
        // Grow and Reindex come before Slot, since a rebuilt index would make a slot found earlier
        // wrong. For the ninth key of an object grown from empty, 8 full places become 16 and the
        // index gets 32 slots.
        if (count == keys.Length) Grow();
        if (index is null || index.Length < 2 * keys.Length) Reindex();
        var slot = Slot(key, hash, out var at);
        if (at >= 0)
        {
            values[at] = value;
            return;
        }
        Append(key, value);
        // Append has already raised count, so count is the new position + 1: the ninth entry, at
        // position 8, is stored as 9. If Append throws, the index is untouched.
        index![slot] = (ushort)count;
    }

    private void Append(string key, SFSDataWrapper value)
    {
        if (count == SFSDataSerializer.MaxCount) throw new SFSDataException($"object of {count + 1} entries is larger than {SFSDataSerializer.MaxCount}");
        if (count == keys.Length) Grow();
        keys[count] = key;
        values[count] = value;
        count++;
    }

    private void Grow()
    {
        // From an empty object the sizes run 4, 8, 16 and so on. An existing index keeps valid
        // positions here; Set rebuilds it once it is too small for the new arrays.
        var size = Math.Max(4, count * 2);
        Array.Resize(ref keys, size);
        Array.Resize(ref values, size);
    }

    private void Reindex()
    {
        // A power of two lets & (slots - 1) wrap a probe round the table: 16 places give 32 slots,
        // and 9 would give 18, rounded up to 32.
        var slots = (int)BitOperations.RoundUpToPowerOf2((uint)keys.Length * 2);
        index = new ushort[slots];
        for (var i = 0; i < count; i++)
        {
            // The stored keys are distinct, so the probe only looks for a free slot and compares
            // no strings.
            var slot = (int)(StringCache.Hash(keys[i]) & (uint)(slots - 1));
            while (index[slot] != 0) slot = (slot + 1) & (slots - 1);
            index[slot] = (ushort)(i + 1);
        }
    }

    /// <summary>The key's slot: where it is (<paramref name="at"/> its position) or the free slot it would take (<paramref name="at"/> -1).</summary>
    private int Slot(string key, uint hash, out int at)
    {
        var table = index!;
        var mask = table.Length - 1;
        var slot = (int)(hash & (uint)mask);
        // The loop ends because the table has more slots than entries. Entries are never taken out
        // of a table singly, so the first 0 met proves the key absent, and 0 - 1 gives the -1 for
        // that.
        while (true)
        {
            var entry = table[slot];
            if (entry == 0 || string.Equals(keys[entry - 1], key))
            {
                at = entry - 1;
                return slot;
            }
            slot = (slot + 1) & mask;
        }
    }

    private int IndexOf(string key)
    {
        if (frame is not null) return FindInFrame(key);
        // Exactly 8 entries are still scanned here, while Set builds an index before adding a
        // ninth. With more entries and no index, the lookup builds one, so a read can change this
        // object's state.
        if (index is null && count <= IndexThreshold)
        {
            for (var i = 0; i < count; i++)
                if (string.Equals(keys[i], key)) return i;
            return -1;
        }
        if (index is null) Reindex();
        Slot(key, StringCache.Hash(key), out var at);
        return at;
    }

    private SFSDataWrapper Get(string key, SFSDataType type)
    {
        if (frame is not null) return FrameGet(key, type);
        var at = IndexOf(key);
        if (at < 0) throw Missing(key, type);
        var value = values[at];
        // Types must match exactly, with no widening: a key put with PutInt throws when read with
        // GetLong.
        if (value.Type != type) throw Mistyped(key, value.Type, type);
        return value;
    }

    private static SFSDataException Missing(string key, SFSDataType wanted) => new($"key \"{key}\" is missing (wanted {wanted})");

    private static SFSDataException Mistyped(string key, SFSDataType held, SFSDataType wanted) => new($"key \"{key}\" holds {held}, not {wanted}");

    private SFSDataType TypeOf(int at) => frame is null ? values[at].Type : (SFSDataType)frame[TypeAt(at)];

    private SFSDataWrapper ValueOf(int at) => frame is null ? values[at] : FrameValue(at);

    private static void CheckKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        int length;
        try
        {
            // The limit counts bytes, not characters: 100 characters of 3 bytes each make 300 and
            // are refused. A lone surrogate has no UTF-8 form, so the strict encoder throws, and
            // that becomes the exception callers of this class expect. An empty key passes.
            length = SFSDataSerializer.StrictUtf8.GetByteCount(key);
        }
        catch (EncoderFallbackException)
        {
            throw new SFSDataException($"key \"{key}\" is not valid Unicode");
        }
        if (length > MaxKeyLength) throw new SFSDataException($"key of {length} bytes is longer than {MaxKeyLength}");
    }
}
