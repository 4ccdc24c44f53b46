using Engine;

namespace Game.devtools.scripts;

/// <summary>Writes one fixed server time as a date: UTC, local, and the local long and short date forms.</summary>
public class DateTest : Behaviour
{
    public const double SampleMilliseconds = 1464158109062;
    static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    protected override void Start()
    {
        var date = Epoch.AddMilliseconds(SampleMilliseconds);
        var local = date.ToLocalTime();
        Log.Info(date.ToString());
        Log.Info(local.ToString());
        Log.Info(local.ToLongDateString());
        Log.Info(local.ToShortDateString());
    }

    public static double MilliTimeStamp(DateTime TheDate) => (TheDate - Epoch).TotalMilliseconds;
}
