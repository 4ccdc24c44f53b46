using System.Globalization;

namespace Desktop;

/// <summary>Frame times of a run, for the summary a measuring run prints at exit; the first frames (loading, spawning) are left out.</summary>
internal sealed class FrameTimes(int skipped)
{
    readonly List<double> frames = new(4096);
    readonly List<double> work = new(4096);
    long allocated;
    int seen;

    /// <summary>One frame: its whole time (waits included) and the time the frame's own work took, in seconds, and the bytes it allocated.</summary>
    public void Add(double frame, double busy, long bytes)
    {
        if (seen++ < skipped) return;
        frames.Add(frame);
        work.Add(busy);
        allocated += bytes;
    }

    public string Summary()
    {
        if (frames.Count == 0) return "frame times: no frames past the first " + skipped;
        var sorted = frames.Order().ToList();
        var mean = frames.Average();
        var p99 = sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * 0.99))];
        return string.Create(CultureInfo.InvariantCulture,
            $"frame times over {frames.Count} frames: mean {mean * 1000:F1} ms ({1 / mean:F1} fps), p99 {p99 * 1000:F1} ms, work mean {work.Average() * 1000:F1} ms, allocated {allocated / (double)frames.Count:F0} B a frame");
    }
}
