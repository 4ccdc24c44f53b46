using System.Buffers.Binary;
using System.Text;

namespace Engine.UI;

/// <summary>
/// A TrueType font file and the characters it is used for: those of <see cref="Ranges"/> that the file has a glyph for.
/// Anything else is drawn as <see cref="fallback"/>, a visible box.
/// </summary>
public sealed class Font
{
    /// <summary>The blocks served: Latin with its extensions, Greek, Cyrillic, punctuation and currency signs.</summary>
    public static readonly (int first, int last)[] Ranges =
    [
        (0x20, 0x7E), (0xA0, 0x24F), (0x370, 0x3FF), (0x400, 0x4FF), (0x2000, 0x206F), (0x20A0, 0x20CF),
    ];

    public const int BoxCodepoint = 0x25A1;

    static Font? defaultFont;
    // Sizes asked for ahead of their first drawing and not yet taken by a renderer, oldest first.
    static readonly List<(Font font, int size)> ahead = new();
    static readonly Lock aheadLock = new();

    public string name { get; }
    /// <summary>The file, or null when it could not be read (then only ASCII is served).</summary>
    public string? path { get; }
    public int fallback { get; }
    readonly HashSet<int> served;

    /// <summary>The bundled font (content/fonts/DejaVuSans.ttf beside the program).</summary>
    public static Font Default => defaultFont ??= Load(Path.Combine(AppContext.BaseDirectory, "content", "fonts", "DejaVuSans.ttf"));

    Font(string name, string? path, HashSet<int> served, int fallback)
    {
        this.name = name;
        this.path = path;
        this.served = served;
        this.fallback = fallback;
    }

    /// <summary>Every character drawn with this font, the fallback included.</summary>
    public IReadOnlyCollection<int> codepoints => served;

    public bool HasGlyph(int codepoint) => served.Contains(codepoint);

    /// <summary>
    /// Asks for this font's glyphs at <paramref name="size"/> to be made before text of that size is first drawn: a
    /// renderer that takes the request makes them off the frame loop meanwhile. A size already waiting is asked once.
    /// Callable from any thread.
    /// </summary>
    public void PrepareAhead(int size)
    {
        if (size <= 0) return;
        lock (aheadLock)
            if (!ahead.Contains((this, size))) ahead.Add((this, size));
    }

    /// <summary>Takes the oldest size asked for with <see cref="PrepareAhead"/>; false when none waits.</summary>
    public static bool TryTakeAhead(out Font font, out int size)
    {
        lock (aheadLock)
        {
            if (ahead.Count == 0)
            {
                (font, size) = (null!, 0);
                return false;
            }
            (font, size) = ahead[0];
            ahead.RemoveAt(0);
            return true;
        }
    }

    public static Font Load(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        try
        {
            var mapped = CharacterMap(File.ReadAllBytes(path));
            var served = new HashSet<int>();
            foreach (var (first, last) in Ranges)
                for (var c = first; c <= last; c++)
                    if (mapped.Contains(c)) served.Add(c);
            var fallback = mapped.Contains(BoxCodepoint) ? BoxCodepoint : '?';
            served.Add(fallback);
            return new Font(name, path, served, fallback);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentOutOfRangeException)
        {
            Log.Warning($"font '{path}' unreadable ({e.Message}); only ASCII is drawn");
            var ascii = Enumerable.Range(0x20, 0x5F).ToHashSet();
            return new Font(name, null, ascii, '?');
        }
    }

    /// <summary>The text with every character this font does not serve replaced by the fallback.</summary>
    public string Printable(string text)
    {
        StringBuilder? sb = null;
        var i = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            var ok = served.Contains(rune.Value) || rune.Value == '\n';
            if (!ok && sb is null) sb = new StringBuilder(text, 0, i, text.Length);
            if (sb is not null) sb.Append(ok ? rune.ToString() : char.ConvertFromUtf32(fallback));
            i += rune.Utf16SequenceLength;
        }
        return sb?.ToString() ?? text;
    }

    /// <summary>The characters with a glyph, from the Unicode format-4 subtable of the file's "cmap" table.</summary>
    internal static HashSet<int> CharacterMap(byte[] file)
    {
        var data = file.AsSpan();
        var tables = U16(data, 4);
        var cmap = -1;
        for (var t = 0; t < tables; t++)
        {
            var rec = 12 + 16 * t;
            if (Encoding.ASCII.GetString(data.Slice(rec, 4)) == "cmap") cmap = (int)U32(data, rec + 8);
        }
        if (cmap < 0) throw new FormatException("no cmap table");
        var subtables = U16(data, cmap + 2);
        for (var s = 0; s < subtables; s++)
        {
            var rec = cmap + 4 + 8 * s;
            var platform = U16(data, rec);
            var encoding = U16(data, rec + 2);
            var offset = cmap + (int)U32(data, rec + 4);
            if ((platform == 3 && encoding == 1 || platform == 0) && U16(data, offset) == 4) return Format4(data, offset);
        }
        throw new FormatException("no Unicode format-4 character map");
    }

    static HashSet<int> Format4(ReadOnlySpan<byte> d, int at)
    {
        var segments = U16(d, at + 6) / 2;
        var ends = at + 14;
        var starts = ends + 2 * segments + 2;
        var deltas = starts + 2 * segments;
        var rangeOffsets = deltas + 2 * segments;
        var set = new HashSet<int>();
        for (var i = 0; i < segments; i++)
        {
            int end = U16(d, ends + 2 * i), start = U16(d, starts + 2 * i), delta = U16(d, deltas + 2 * i);
            var rangeOffsetAt = rangeOffsets + 2 * i;
            int rangeOffset = U16(d, rangeOffsetAt);
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                var glyph = rangeOffset == 0 ? c + delta : U16(d, rangeOffsetAt + rangeOffset + 2 * (c - start));
                if (rangeOffset != 0 && glyph != 0) glyph += delta;
                if ((glyph & 0xFFFF) != 0) set.Add(c);
            }
        }
        return set;
    }

    static ushort U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(at, 2));
    static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.Slice(at, 4));
}
