namespace Game.ui.events;

/// <summary>The countdowns' text: seconds as a time span rounded to the millisecond, [-][d.]hh:mm:ss[.fffffff].</summary>
public static class DurationText
{
    public static string Format(double seconds)
    {
        var ms = Math.Round(seconds * 1000, MidpointRounding.AwayFromZero);
        return TimeSpan.FromTicks((long)ms * TimeSpan.TicksPerMillisecond).ToString();
    }

    /// <summary>The text of a countdown that stops at 00:00:00.</summary>
    public static string Remaining(double seconds) => Format(Math.Max(0, seconds));
}
