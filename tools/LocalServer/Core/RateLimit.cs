using System.Diagnostics;

namespace LocalServer.Core;

/// <summary>A token bucket: <see cref="Take"/> succeeds so many times a second on average, with bursts up to the bucket's size.</summary>
public sealed class RateLimit(double perSecond, double burst)
{
    public static RateLimit Unlimited => new(double.PositiveInfinity, double.PositiveInfinity);

    private readonly double size = burst;
    private double tokens = burst;
    private long last = Stopwatch.GetTimestamp();

    /// <summary>Takes one token; false when the bucket is empty.</summary>
    public bool Take()
    {
        var now = Stopwatch.GetTimestamp();
        tokens = Math.Min(size, tokens + Stopwatch.GetElapsedTime(last, now).TotalSeconds * perSecond);
        last = now;
        if (tokens < 1) return false;
        tokens--;
        return true;
    }
}
