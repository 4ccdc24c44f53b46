/*
 * Converts between DateTime values and milliseconds since the start of 1970, and formats such
 * values as clock text. The plain methods work on device-local time and the UTC ones on UTC;
 * DateTime subtraction ignores the kind, so the instant passed in decides which clock the number
 * belongs to. Month helpers build on the local first of the month, and nothing here keeps changing
 * state.
 */
using System.Globalization;
using Engine;

namespace Game.session;

/// <summary>Epoch-millisecond helpers and the game's clock text. Text is always written with the invariant culture.</summary>
public static class DateTimeExtension
{
    public static readonly DateTime Jan1St1970UTC = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    public static readonly DateTime Jan1St1970 = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);
    public static readonly double MsinDay = 86400000;

    const string DatePattern = "dd/MM/yy HH:mm:ss";
    // The game's clock shows the server's zone, whatever the device's zone is.
    const int ServerZoneHours = 7;
    const double TestInstantMs = 1486970103676;

    /// <summary>
    /// Does no zone conversion: a local 07:00 on 1 January 1970 gives 25,200,000, whatever the
    /// device's offset.
    /// </summary>
    public static double GetMiliseconds(DateTime datetime) => (datetime - Jan1St1970).TotalMilliseconds;

    public static double GetMilisecondsUTC(DateTime datetime) => (datetime - Jan1St1970UTC).TotalMilliseconds;

    public static double GetCurrentMiliseconds() => GetMiliseconds(DateTime.Now);

    public static double GetCurrentMilisecondsUTC() => GetMilisecondsUTC(DateTime.UtcNow);

    public static double GetTodayMiliseconds() => GetMiliseconds(DateTime.Today);

    /// <summary>
    /// Keeps the current time of day, so 1 means this time tomorrow rather than midnight.
    /// </summary>
    public static double GetNextDayMS(int day) => GetMiliseconds(DateTime.Now.AddDays(day));

    public static double GetFirstDayMonthCurrentMiliseconds() => GetMiliseconds(FirstOfThisMonth());

    /// <summary>
    /// 0 gives the first of this month and negative values go back; AddMonths carries over year
    /// ends.
    /// </summary>
    public static DateTime NextMonth(int month) => FirstOfThisMonth().AddMonths(month);

    public static double NextMonthMS(int month) => GetMiliseconds(NextMonth(month));

    public static double NextMonthMS() => NextMonthMS(1);

    public static double LastMonthMS() => NextMonthMS(-1);

    public static double Last2MonthMS() => NextMonthMS(-2);

    public static double GetStartMiliseconds(int month, int year) => GetMiliseconds(new DateTime(year, month, 1));

    /// <summary>
    /// An exclusive end: the first instant of the following month, so month 12 ends on 1 January of
    /// the next year.
    /// </summary>
    public static double GetEndMiliseconds(int month, int year) => GetMiliseconds(new DateTime(year, month, 1).AddMonths(1));

    public static DateTime MilisecondToDateTime(double milisecs) => Jan1St1970.AddMilliseconds(milisecs);

    public static DateTime MilisecondToDateTimeUTC(double milisecs) => Jan1St1970UTC.AddMilliseconds(milisecs);

    /// <summary>
    /// Expects UTC milliseconds, since the server's offset is added here: 0 prints as 01/01/70
    /// 07:00:00.
    /// </summary>
    public static string toDate(double milisec) =>
        MilisecondToDateTime(milisec).AddHours(ServerZoneHours).ToString(DatePattern, CultureInfo.InvariantCulture);

    public static string toDateUTC(double milisec) =>
        MilisecondToDateTime(milisec).ToString(DatePattern, CultureInfo.InvariantCulture);

    public static void Test()
    {
        var now = DateTime.Now;
        var span = now - MilisecondToDateTime(TestInstantMs);
        var c = CultureInfo.InvariantCulture;
        Log.Info(string.Create(c, $"{span.Days} {span.Hours}"));
        Log.Info(string.Create(c, $"{span.TotalDays}"));
        Log.Info(string.Create(c, $"Total Hour {span.TotalHours}"));
        Log.Info(string.Create(c, $"Hour {now.Hour}"));
    }

    static DateTime FirstOfThisMonth()
    {
        var now = DateTime.Now;
        return new DateTime(now.Year, now.Month, 1);
    }
}
