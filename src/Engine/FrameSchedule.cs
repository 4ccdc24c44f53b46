namespace Engine;

/// <summary>
/// When the next frame may start, so that frames keep to a fixed rate: a frame that ran late shortens the wait after
/// the next one, and the rate holds on average. A frame more than a whole period late (a load, a stall) starts the
/// schedule afresh instead of being followed by a burst of frames that catch up.
/// </summary>
public sealed class FrameSchedule
{
    double next = double.NegativeInfinity;

    /// <summary>Seconds to wait after a frame that ended at <paramref name="now"/> (seconds on any steady clock).</summary>
    public double Wait(double now, int framesPerSecond)
    {
        var period = 1.0 / framesPerSecond;
        next += period;
        if (next < now - period) next = now;
        return Math.Max(0.0, next - now);
    }
}
