using System.Buffers;
using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Unicode;

namespace Net.Entities.Data;

// A decoded object keeps the bytes it was read from and where each entry starts, and decodes a value when it is
// asked for; an array or a byte array is decoded once and kept, so that every reader gets the one instance (strings,
// which cannot be changed, are decoded on each get). The first change unpacks the object into the arrays.
public sealed partial class SFSObject
{
    private byte[]? frame;

    // Where each entry's key length sits in the frame, in order; an object of more than IndexThreshold entries
    // follows them, from slotsAt on, with an open-addressed table of 16-bit positions + 1 hashed by StringCache.HashUtf8.
    private int[]? entries;
    private int slotsAt;

    // Nested objects and arrays from the decode, and arrays of values and byte arrays once asked for, by entry.
    private object?[]? decoded;

    private SFSObject(byte[] frame, int[] entries, int slotsAt, int count, object?[]? decoded)
    {
        keys = [];
        values = [];
        this.frame = frame;
        this.entries = entries;
        this.slotsAt = slotsAt;
        this.count = count;
        this.decoded = decoded;
    }

    /// <summary>
    /// Reads an object's entries after its type id, checking every value (nested ones built on the way), and keeps
    /// them where they are in the frame.
    /// </summary>
    internal static SFSObject ReadFrame(ref FrameReader r, int depth)
    {
        SFSDataSerializer.CheckDepth(depth);
        // An entry takes at least 3 bytes: key length and type id.
        var declared = SFSDataSerializer.ReadCount(ref r, 3);
        var frame = r.Frame;
        if (declared == 0) return new SFSObject(frame, [], 0, 0, null);
        var slotCount = declared > IndexThreshold ? (int)BitOperations.RoundUpToPowerOf2((uint)(declared + declared / 2)) : 0;
        var at = new int[declared + slotCount / 2];
        var slots = MemoryMarshal.Cast<int, ushort>(at.AsSpan(declared));
        object?[]? nested = null;
        var count = 0;
        for (var i = 0; i < declared; i++)
        {
            var start = r.Position;
            var length = r.ReadUShort();
            var key = frame.AsSpan(r.Skip(length), length);
            int entry;
            if (slotCount == 0)
            {
                if (!Utf8.IsValid(key)) throw SFSDataSerializer.Malformed("key is not UTF-8");
                entry = FindSmall(frame, at.AsSpan(0, count), key);
                if (entry < 0) entry = count++;
            }
            else
            {
                var hash = StringCache.HashUtf8(key, out var ascii);
                if (!ascii && !Utf8.IsValid(key)) throw SFSDataSerializer.Malformed("key is not UTF-8");
                var slot = FindSlot(frame, at, slots, key, hash, out entry);
                if (entry < 0)
                {
                    entry = count++;
                    slots[slot] = (ushort)count;
                }
            }
            at[entry] = start;
            var value = SFSDataSerializer.Walk(ref r, depth);
            if (value is not null) (nested ??= new object?[declared])[entry] = value;
            else if (nested is not null) nested[entry] = null;
        }
        return new SFSObject(frame, at, declared, count, nested);
    }

    private static ReadOnlySpan<byte> KeyAt(byte[] frame, int at) =>
        frame.AsSpan(at + 2, BinaryPrimitives.ReadUInt16BigEndian(frame.AsSpan(at, 2)));

    private static int FindSmall(byte[] frame, ReadOnlySpan<int> at, ReadOnlySpan<byte> key)
    {
        for (var i = 0; i < at.Length; i++)
            if (KeyAt(frame, at[i]).SequenceEqual(key)) return i;
        return -1;
    }

    /// <summary>The key's slot: where it is (<paramref name="entry"/> its position) or the free slot it would take (<paramref name="entry"/> -1).</summary>
    private static int FindSlot(byte[] frame, int[] at, ReadOnlySpan<ushort> slots, ReadOnlySpan<byte> key, uint hash, out int entry)
    {
        var mask = slots.Length - 1;
        var slot = (int)(hash & (uint)mask);
        while (true)
        {
            var held = slots[slot];
            if (held == 0 || KeyAt(frame, at[held - 1]).SequenceEqual(key))
            {
                entry = held - 1;
                return slot;
            }
            slot = (slot + 1) & mask;
        }
    }

    private int FindInFrame(string key)
    {
        if (key is null) return -1;
        var at = entries!;
        if (at.Length == slotsAt)
        {
            for (var i = 0; i < count; i++)
                if (IsKey(frame!, at[i], key)) return i;
            return Ascii.IsValid(key) ? -1 : FindUtf8(key);
        }
        // An ASCII key hashes as its bytes do; any other is looked up by its bytes when this misses.
        var slots = MemoryMarshal.Cast<int, ushort>(at.AsSpan(slotsAt));
        var mask = slots.Length - 1;
        var slot = (int)(StringCache.Hash(key) & (uint)mask);
        while (true)
        {
            var held = slots[slot];
            if (held == 0) return Ascii.IsValid(key) ? -1 : FindUtf8(key);
            if (IsKey(frame!, at[held - 1], key)) return held - 1;
            slot = (slot + 1) & mask;
        }
    }

    // Whether the key at the offset is the string, when that is ASCII.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool IsKey(byte[] frame, int at, string key)
    {
        var length = frame[at] << 8 | frame[at + 1];
        if (length != key.Length) return false;
        var bytes = frame.AsSpan(at + 2, length);
        if (length > 16) return Ascii.Equals(bytes, key);
        var bits = 0;
        for (var i = 0; i < bytes.Length; i++)
        {
            if (bytes[i] != key[i]) return false;
            bits |= bytes[i];
        }
        return bits < 0x80;
    }

    private int FindUtf8(string key)
    {
        var most = key.Length * 3;
        Span<byte> utf8 = most <= 256 ? stackalloc byte[256] : new byte[most];
        // A key that is not valid UTF-16 cannot have come off the wire.
        if (Utf8.FromUtf16(key, utf8, out _, out var written, replaceInvalidSequences: false) != OperationStatus.Done) return -1;
        var wanted = utf8[..written];
        var at = entries!;
        if (at.Length == slotsAt) return FindSmall(frame!, at.AsSpan(0, count), wanted);
        var slots = MemoryMarshal.Cast<int, ushort>(at.AsSpan(slotsAt));
        FindSlot(frame!, at, slots, wanted, StringCache.HashUtf8(wanted, out _), out var entry);
        return entry;
    }

    private SFSDataWrapper FrameGet(string key, SFSDataType type)
    {
        var entry = FindInFrame(key);
        if (entry < 0) throw Missing(key, type);
        var at = TypeAt(entry);
        var held = (SFSDataType)frame![at];
        if (held != type) throw Mistyped(key, held, type);
        return type <= SFSDataType.DOUBLE ? SFSDataSerializer.ReadNumber(frame, at) : FrameValue(entry, at);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int TypeAt(int entry)
    {
        var at = entries![entry];
        return at + 2 + BinaryPrimitives.ReadUInt16BigEndian(frame.AsSpan(at, 2));
    }

    private SFSDataWrapper FrameValue(int entry) => FrameValue(entry, TypeAt(entry));

    private SFSDataWrapper FrameValue(int entry, int at)
    {
        var type = (SFSDataType)frame![at];
        if (type <= SFSDataType.DOUBLE) return SFSDataSerializer.ReadNumber(frame, at);
        // A string is the same whichever copy a reader gets: only what can be changed is kept.
        if (type is SFSDataType.UTF_STRING or SFSDataType.TEXT) return SFSDataSerializer.Read(frame, at);
        var value = decoded?[entry] ?? Keep(entry, SFSDataSerializer.Read(frame, at).Reference);
        return SFSDataWrapper.Of(type, value);
    }

    // Readers on other threads may decode the same value at once: the first one kept is the one every reader gets.
    private object Keep(int entry, object value)
    {
        var kept = decoded ?? Interlocked.CompareExchange(ref decoded, new object?[count], null) ?? decoded;
        return Interlocked.CompareExchange(ref kept[entry], value, null) ?? value;
    }

    private string FrameKey(int entry)
    {
        var key = KeyAt(frame!, entries![entry]);
        return StringCache.Ascii(key, out _) ?? Encoding.UTF8.GetString(key);
    }

    private string[] FrameKeys()
    {
        var result = new string[count];
        for (var i = 0; i < count; i++) result[i] = FrameKey(i);
        return result;
    }

    /// <summary>Decodes every entry into the arrays a changed object uses, keeping the references already handed out.</summary>
    internal void Unpack()
    {
        if (frame is not null) UnpackFrame();
    }

    private void UnpackFrame()
    {
        var unpackedKeys = new string[count];
        var unpackedValues = new SFSDataWrapper[count];
        for (var i = 0; i < count; i++)
        {
            unpackedKeys[i] = FrameKey(i);
            unpackedValues[i] = FrameValue(i);
        }
        keys = unpackedKeys;
        values = unpackedValues;
        frame = null;
        entries = null;
        decoded = null;
    }
}
