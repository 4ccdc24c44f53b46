using System.Globalization;

namespace Bench;

/// <summary>
/// Reads two callgrind runs of the crowd (with its cache simulator and per-instruction costs) and prints, for each
/// compiled method, what one frame costs there: the longer run less the shorter, over the frames between them. The
/// runtime's perf map, written beside each run, names the code it compiled; the framework's precompiled code, which
/// the map does not list, is one row.
/// </summary>
internal static class CacheProfile
{
    // The events callgrind counts with the cache simulator on, in its order.
    const int Ir = 0, D1mr = 4, D1mw = 5, DLmr = 7, DLmw = 8, Events = 9;

    public static void Print(string shortRun, string longRun, int frames, int rows)
    {
        var shortCosts = Costs(shortRun);
        var longCosts = Costs(longRun);
        var perFrame = new Dictionary<string, double[]>();
        foreach (var (name, cost) in longCosts)
        {
            var before = shortCosts.GetValueOrDefault(name) ?? new long[Events];
            perFrame[name] = cost.Select((c, k) => (c - before[k]) / (double)frames).ToArray();
        }
        var total = new double[Events];
        foreach (var cost in perFrame.Values)
            for (var k = 0; k < Events; k++) total[k] += cost[k];
        Console.WriteLine($"per frame: {total[Ir] / 1e6:F2} M instructions, {(total[D1mr] + total[D1mw]) / 1e3:F1} K first-level data misses, {(total[DLmr] + total[DLmw]) / 1e3:F1} K last-level data misses");
        Console.WriteLine($"{"instr K",9} {"D1 miss",8} {"LL miss",8}  method");
        foreach (var (name, c) in perFrame.OrderByDescending(p => p.Value[DLmr] + p.Value[DLmw]).Take(rows))
            Console.WriteLine($"{c[Ir] / 1e3,9:F1} {c[D1mr] + c[D1mw],8:F0} {c[DLmr] + c[DLmw],8:F0}  {name}");
    }

    /// <summary>The run's costs summed by method.</summary>
    static Dictionary<string, long[]> Costs(string run)
    {
        var lines = File.ReadLines(run);
        var pid = lines.First(l => l.StartsWith("pid: ", StringComparison.Ordinal))[5..].Trim();
        var map = PerfMap.Read(Path.Combine(Path.GetDirectoryName(run)!, $"perf-{pid}.map"));
        var sums = new Dictionary<string, long[]>();
        var afterCall = false;
        string objectFile = "", function = "";
        foreach (var line in lines)
        {
            // The line after "calls=" is the call's inclusive cost, already counted in the callee.
            if (afterCall)
            {
                afterCall = false;
                continue;
            }
            if (line.StartsWith("calls=", StringComparison.Ordinal)) afterCall = true;
            if (line.StartsWith("ob=", StringComparison.Ordinal)) objectFile = line[3..];
            if (line.StartsWith("fn=", StringComparison.Ordinal)) function = line[3..];
            if (!line.StartsWith("0x", StringComparison.Ordinal)) continue;
            var parts = line.Split(' ');
            // Compiled code by the perf map; native code by its symbol or its library; the rest is the framework's precompiled code.
            var name = map.NameAt(ulong.Parse(parts[0].AsSpan(2), NumberStyles.HexNumber))
                ?? (!function.StartsWith("0x", StringComparison.Ordinal) ? function
                    : objectFile == "???" ? "(precompiled framework code)" : $"({Path.GetFileName(objectFile)})");
            if (!sums.TryGetValue(name, out var sum)) sums[name] = sum = new long[Events];
            // Address, line, then the events; trailing zeros are left out.
            for (var k = 0; k < Events && k + 2 < parts.Length; k++) sum[k] += long.Parse(parts[k + 2]);
        }
        return sums;
    }
}
