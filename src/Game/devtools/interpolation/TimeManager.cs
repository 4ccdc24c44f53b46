using Engine;

namespace Game.devtools.interpolation;

/// <summary>
/// Estimates the server's clock from round trips: it marks a synchronisation point on its first frame and then every
/// <see cref="period"/> seconds; whoever owns the session sends a time request at each mark and hands the reply to
/// <see cref="Synchronize"/>. Local time is the engine's unscaled time.
/// </summary>
public class TimeManager : Behaviour
{
    public static TimeManager? Instance;

    public float period = 3;
    public float lastRequestTime = float.MaxValue;
    public float timeBeforeSync;
    public bool synchronized;
    public double lastServerTime;
    public double lastLocalTime;
    public bool running;
    public double averagePing;
    public int pingCount;
    public int averagePingCount = 10;
    public double[]? pingValues;
    public int pingValueIndex;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void Init()
    {
        pingValues = new double[averagePingCount];
        pingCount = 0;
        pingValueIndex = 0;
        running = true;
    }

    /// <summary>The estimated server time now, in milliseconds.</summary>
    public double NetworkTime => lastServerTime + (Time.unscaledTimeAsDouble - lastLocalTime) * 1000;

    public double AveragePing => averagePing;

    /// <summary>Takes the server's time (ms) of the reply to the request sent at the last mark.</summary>
    public void Synchronize(double timeValue)
    {
        if (!running || pingValues is null)
        {
            Log.Warning("TimeManager.Synchronize before Init: the server time is ignored");
            return;
        }
        var now = Time.unscaledTimeAsDouble;
        pingValues[pingValueIndex] = (now - timeBeforeSync) * 1000;
        pingValueIndex = (pingValueIndex + 1) % averagePingCount;
        pingCount = Math.Min(pingCount + 1, averagePingCount);
        double sum = 0;
        for (var i = 0; i < pingCount; i++) sum += pingValues[i];
        averagePing = sum / pingCount;
        lastServerTime = timeValue + averagePing / 2;
        lastLocalTime = now;
        synchronized = true;
    }

    protected override void Update()
    {
        if (!running) return;
        if (lastRequestTime > period)
        {
            lastRequestTime = 0;
            timeBeforeSync = (float)Time.unscaledTimeAsDouble;
        }
        else lastRequestTime += Time.unscaledDeltaTime;
    }
}
