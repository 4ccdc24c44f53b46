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

    /// <summary>The ASCII bytes as a string, or null when a byte is not ASCII.</summary>
    public static string? Ascii(ReadOnlySpan<byte> ascii)
    {
        var hash = 2166136261u;
        foreach (var b in ascii)
        {
            if (b > 127) return null;
            hash = (hash ^ b) * 16777619u;
        }
        if (ascii.Length > MaxCachedLength) return Encoding.ASCII.GetString(ascii);

        var slot = (int)(hash & (Slots - 1));
        var cached = Table[slot];
        if (cached is not null && Matches(cached, ascii)) return cached;
        var created = Encoding.ASCII.GetString(ascii);
        Table[slot] = created;
        return created;
    }

    private static bool Matches(string s, ReadOnlySpan<byte> ascii)
    {
        if (s.Length != ascii.Length) return false;
        for (var i = 0; i < ascii.Length; i++)
            if (s[i] != ascii[i]) return false;
        return true;
    }
}
