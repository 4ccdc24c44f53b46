using System.Globalization;

namespace Bench;

/// <summary>The runtime's perf map ("START SIZE NAME" lines, hex) of the code it compiled, with the names cut to type and method.</summary>
internal sealed class PerfMap
{
    readonly ulong[] starts;
    readonly ulong[] ends;
    readonly string[] names;

    PerfMap(List<(ulong start, ulong end, string name)> entries)
    {
        entries.Sort((a, b) => a.start.CompareTo(b.start));
        starts = entries.Select(e => e.start).ToArray();
        ends = entries.Select(e => e.end).ToArray();
        names = entries.Select(e => e.name).ToArray();
    }

    public static PerfMap Read(string path)
    {
        var entries = new List<(ulong, ulong, string)>();
        foreach (var line in File.ReadLines(path))
        {
            var parts = line.Split(' ', 3);
            if (parts.Length < 3) continue;
            var start = Hex(parts[0]);
            entries.Add((start, start + Hex(parts[1]), Short(parts[2])));
        }
        return new PerfMap(entries);
    }

    /// <summary>The method whose code holds the address; null for code the map does not list.</summary>
    public string? NameAt(ulong address)
    {
        var i = Array.BinarySearch(starts, address);
        if (i < 0) i = ~i - 1;
        return i >= 0 && address < ends[i] ? names[i] : null;
    }

    // Written with or without "0x".
    static ulong Hex(string text) => ulong.Parse(text.StartsWith("0x", StringComparison.Ordinal) ? text.AsSpan(2) : text, NumberStyles.HexNumber);

    // "instance void [Engine] Engine.Animation.HumanoidPose::LateUpdate()[Optimized]" → "Engine.Animation.HumanoidPose::LateUpdate":
    // the type follows its assembly's "] ", the method ends at its parameters. Stubs keep their names.
    static string Short(string name)
    {
        var at = name.IndexOf("::", StringComparison.Ordinal);
        if (at < 0) return name;
        var start = name.LastIndexOf("] ", at, StringComparison.Ordinal) + 2;
        var end = name.IndexOf('(', at);
        return name[(start < 2 ? 0 : start)..(end < 0 ? name.Length : end)];
    }
}
