using System.Diagnostics;

namespace Bench;

/// <summary>
/// What one read from memory costs on this machine now, by how much is read: a chase through a random cycle of
/// 64-byte lines, each read waiting for the one before. Where the time jumps is how much the caches hold for this
/// process at the moment, which on a shared machine moves with the others' load. The crowd reads about 3 MB a frame
/// at 500 entities and 6 MB at 1,000, so its ratio is only comparable between runs whose caches held alike.
/// </summary>
internal static class MemoryLatency
{
    const int LineInts = 16;
    const int Reads = 20_000_000;

    public static void Print(IEnumerable<double> megabytes)
    {
        foreach (var mb in megabytes)
            Console.WriteLine($"{mb,6:F1} MB: {Chase((int)(mb * 1024 * 1024 / 64)):F1} ns a read");
    }

    static double Chase(int lines)
    {
        // Each line's first int holds the index of the next line's; the order is a random cycle through all of them.
        var order = Enumerable.Range(0, lines).ToArray();
        new Random(1).Shuffle(order);
        var next = new int[lines * LineInts];
        for (var i = 0; i < lines; i++) next[order[i] * LineInts] = order[(i + 1) % lines] * LineInts;
        var at = 0;
        for (var i = 0; i < lines * 2; i++) at = next[at];
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < Reads; i++) at = next[at];
        // The last index is used, so that the chase is not left out.
        return at >= 0 ? clock.Elapsed.TotalNanoseconds / Reads : double.NaN;
    }
}
