using System.Buffers.Binary;
using System.Text;

namespace Net.Entities.Data;

/// <summary>
/// Reuses the strings of short ASCII keys and values (commands, NetMessage keys) across decodes, so the common
/// case allocates nothing. A fixed table: a slot holds the last string that hashed to it. Safe across threads:
/// a slot's reference is replaced whole, and a string read from it is checked before use.
/// </summary>
internal static class StringCache
{
    private const int Slots = 4096;
    private const int MaxCachedLength = 16;

    private static readonly string?[] Table = new string?[Slots];

    private const uint Basis = 2166136261u;
    private const uint Prime = 16777619u;

    /// <summary>The string of ASCII bytes short enough to cache, or null when they are longer or not ASCII.</summary>
    public static string? Short(ReadOnlySpan<byte> ascii) => ascii.Length > MaxCachedLength ? null : Ascii(ascii, out _);

    /// <summary>The ASCII bytes as a string, with its <see cref="Hash(string)"/>, or null when a byte is not ASCII.</summary>
    public static string? Ascii(ReadOnlySpan<byte> ascii, out uint hash)
    {
        if (ascii.Length > MaxCachedLength)
        {
            hash = Basis;
            foreach (var b in ascii)
            {
                if (b > 127) return null;
                hash = (hash ^ b) * Prime;
            }
            return Encoding.ASCII.GetString(ascii);
        }
        hash = ShortHash(ascii, out var high);
        if (high) return null;
        var slot = (int)(hash & (Slots - 1));
        var cached = Table[slot];
        if (cached is not null && System.Text.Ascii.Equals(ascii, cached)) return cached;
        var created = Encoding.ASCII.GetString(ascii);
        Table[slot] = created;
        return created;
    }

    /// <summary>
    /// A hash of the UTF-16 units, for ASCII the same as <see cref="Ascii(ReadOnlySpan{byte}, out uint)"/> gives for its
    /// bytes: up to 16 units read as two words and mixed, longer ones FNV-1a.
    /// </summary>
    public static uint Hash(string s)
    {
        if (s.Length <= MaxCachedLength)
        {
            Span<byte> ascii = stackalloc byte[MaxCachedLength];
            var units = 0;
            for (var i = 0; i < s.Length; i++)
            {
                ascii[i] = (byte)s[i];
                units |= s[i];
            }
            if (units < 0x80) return ShortHash(ascii[..s.Length], out _);
        }
        var hash = Basis;
        foreach (var c in s) hash = (hash ^ c) * Prime;
        return hash;
    }

    /// <summary>A hash of UTF-8 bytes, with whether they are all ASCII: then the same as <see cref="Hash(string)"/> gives for their string.</summary>
    public static uint HashUtf8(ReadOnlySpan<byte> utf8, out bool ascii)
    {
        if (utf8.Length <= MaxCachedLength)
        {
            var hash = ShortHash(utf8, out var high);
            ascii = !high;
            return hash;
        }
        var fnv = Basis;
        var bits = 0;
        foreach (var b in utf8)
        {
            bits |= b;
            fnv = (fnv ^ b) * Prime;
        }
        ascii = bits < 0x80;
        return fnv;
    }

    // Two words that cover every byte between them (overlapping for lengths that are not a word), mixed.
    private static uint ShortHash(ReadOnlySpan<byte> bytes, out bool high)
    {
        ulong lo, hi;
        var n = bytes.Length;
        if (n >= 8)
        {
            lo = BinaryPrimitives.ReadUInt64LittleEndian(bytes);
            hi = BinaryPrimitives.ReadUInt64LittleEndian(bytes[(n - 8)..]);
        }
        else if (n >= 4)
        {
            lo = BinaryPrimitives.ReadUInt32LittleEndian(bytes);
            hi = BinaryPrimitives.ReadUInt32LittleEndian(bytes[(n - 4)..]);
        }
        else
        {
            lo = n == 0 ? 0 : bytes[0] | (ulong)bytes[n / 2] << 8 | (ulong)bytes[n - 1] << 16;
            hi = 0;
        }
        high = ((lo | hi) & 0x8080808080808080ul) != 0;
        var mixed = (lo + (ulong)n) * 0x9E3779B97F4A7C15ul ^ hi * 0xC2B2AE3D27D4EB4Ful;
        mixed ^= mixed >> 29;
        return (uint)mixed ^ (uint)(mixed >> 32);
    }
}
