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
    private const int PackedLength = 8;

    /// <summary>The string of ASCII bytes short enough to cache, or null when they are longer or not ASCII.</summary>
    public static string? Short(ReadOnlySpan<byte> ascii) => ascii.Length > MaxCachedLength ? null : Ascii(ascii, out _);

    /// <summary>The ASCII bytes as a string, with its <see cref="Hash(string)"/>, or null when a byte is not ASCII.</summary>
    public static string? Ascii(ReadOnlySpan<byte> ascii, out uint hash)
    {
        if (ascii.Length <= PackedLength)
        {
            ulong packed = 0;
            foreach (var b in ascii) packed = packed << 8 | b;
            hash = Packed(packed, ascii.Length);
            if ((packed & 0x8080808080808080ul) != 0) return null;
        }
        else
        {
            hash = Basis;
            foreach (var b in ascii)
            {
                if (b > 127) return null;
                hash = (hash ^ b) * Prime;
            }
            if (ascii.Length > MaxCachedLength) return Encoding.ASCII.GetString(ascii);
        }

        var slot = (int)(hash & (Slots - 1));
        var cached = Table[slot];
        if (cached is not null && Matches(cached, ascii)) return cached;
        var created = Encoding.ASCII.GetString(ascii);
        Table[slot] = created;
        return created;
    }

    /// <summary>
    /// A hash of the UTF-16 units, for ASCII the same as <see cref="Ascii(ReadOnlySpan{byte}, out uint)"/> gives for its
    /// bytes: up to 8 units packed into one word and mixed, longer ones FNV-1a.
    /// </summary>
    public static uint Hash(string s)
    {
        if (s.Length <= PackedLength)
        {
            ulong packed = 0;
            var units = 0;
            foreach (var c in s)
            {
                packed = packed << 8 | (byte)c;
                units |= c;
            }
            if (units < 0x80) return Packed(packed, s.Length);
        }
        var hash = Basis;
        foreach (var c in s) hash = (hash ^ c) * Prime;
        return hash;
    }

    private static uint Packed(ulong packed, int length)
    {
        var mixed = (packed ^ (ulong)length << 56) * 0x9E3779B97F4A7C15ul;
        return (uint)(mixed >> 32 ^ mixed >> 45);
    }

    private static bool Matches(string s, ReadOnlySpan<byte> ascii)
    {
        if (s.Length != ascii.Length) return false;
        for (var i = 0; i < ascii.Length; i++)
            if (s[i] != ascii[i]) return false;
        return true;
    }
}
