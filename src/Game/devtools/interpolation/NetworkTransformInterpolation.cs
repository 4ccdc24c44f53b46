using System.Numerics;
using Engine;

namespace Game.devtools.interpolation;

/// <summary>
/// Keeps the 20 newest states of a remote object (newest first) and replays them a little in the past, by the
/// time manager's clock; when no state is old enough it extrapolates ahead (in that mode) or stands on the newest.
/// </summary>
public class NetworkTransformInterpolation : Behaviour
{
    public const int BufferSize = 20;

    public InterpolationMode mode = InterpolationMode.INTERPOLATION;
    public double interpolationBackTime = 200;
    // Compared with seconds, so the limit is 1000 seconds.
    public float extrapolationForwardTime = 1000;
    public bool running;
    public NetworkTransform[] bufferedStates = new NetworkTransform[BufferSize];
    public int statesCount;

    bool warnedNoClock;

    public void StartReceiving() => running = true;

    public void ReceivedTransform(NetworkTransform ntransform)
    {
        if (!running) return;
        Array.Copy(bufferedStates, 0, bufferedStates, 1, BufferSize - 1);
        bufferedStates[0] = ntransform;
        statesCount = Math.Min(statesCount + 1, BufferSize);
        for (var i = 0; i < statesCount - 1; i++)
            if (bufferedStates[i].timeStamp < bufferedStates[i + 1].timeStamp) Log.Warning("State inconsistent");
    }

    /// <summary>The back time follows the average round trip, in steps.</summary>
    public void UpdateValues()
    {
        var ping = TimeManager.Instance.Exists() ? TimeManager.Instance!.AveragePing : 0;
        interpolationBackTime = ping switch
        {
            < 50 => 50,
            < 100 => 100,
            < 200 => 200,
            < 400 => 400,
            < 600 => 600,
            _ => 1000,
        };
    }

    protected override void Update()
    {
        if (!running || statesCount == 0) return;
        if (!TimeManager.Instance.Exists())
        {
            if (!warnedNoClock) Log.Warning("no TimeManager: the buffered states are not replayed");
            warnedNoClock = true;
            return;
        }
        UpdateValues();
        var now = TimeManager.Instance!.NetworkTime;
        var target = now - interpolationBackTime;
        var newest = bufferedStates[0];

        if (mode == InterpolationMode.INTERPOLATION && newest.timeStamp > target)
        {
            Interpolate(target);
            return;
        }

        var age = (float)((now - newest.timeStamp) / 1000);
        if (mode == InterpolationMode.EXTRAPOLATION && age < extrapolationForwardTime && statesCount >= 2)
        {
            var second = bufferedStates[1];
            var distance = Vector3.Distance(newest.position, second.position);
            var seconds = (float)((newest.timeStamp - second.timeStamp) / 1000);
            if (!Mathf.Approximately(distance, 0) && !Mathf.Approximately(seconds, 0))
            {
                var speed = distance / seconds;
                var expected = newest.position + Vector3.Normalize(newest.position - second.position) * age * speed;
                transform.position = Vector3.Lerp(transform.position, expected, Mathf.Clamp01(speed * Time.deltaTime));
                transform.localRotation = newest.Rotation;
                return;
            }
        }
        transform.position = newest.position;
        transform.localRotation = newest.Rotation;
    }

    // Between the newest state at or before the target and the one after it; when even the oldest is newer than
    // the target, the oldest is shown.
    void Interpolate(double target)
    {
        var i = 0;
        while (i < statesCount - 1 && bufferedStates[i].timeStamp > target) i++;
        var older = bufferedStates[i];
        var newer = bufferedStates[Math.Max(i - 1, 0)];
        var length = newer.timeStamp - older.timeStamp;
        var t = length > 0.0001 ? (float)((target - older.timeStamp) / length) : 0f;
        t = Mathf.Clamp01(t);
        transform.position = Vector3.Lerp(older.position, newer.position, t);
        transform.localRotation = Quaternion.Slerp(older.Rotation, newer.Rotation, t);
    }
}
