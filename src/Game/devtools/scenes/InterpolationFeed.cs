using System.Numerics;
using Engine;
using Game.devtools.interpolation;
using Net.Entities.Data;

namespace Game.devtools.scenes;

/// <summary>
/// Plays the server for the interpolation scene: drives the source object round a circle, sends its state through
/// the key/value form every <see cref="sendPeriod"/> seconds, and answers each time request of the time manager
/// after <see cref="roundTrip"/> seconds with the server time of the half-way point.
/// </summary>
public class InterpolationFeed : Behaviour
{
    // The server's clock runs ahead of the local one, as a real server's would.
    public const double ServerOffset = 1_000_000;

    public Transform? source;
    public NetworkTransformReceiver? receiver;
    public TimeManager? clock;
    public float sendPeriod = 0.1f;
    public float roundTrip = 0.05f;
    public float radius = 6f;
    public float turnsPerSecond = 0.08f;

    float sinceSent;
    float requestMark = float.NaN;
    double replyAt = double.NaN;

    public static double ServerTime => Time.unscaledTimeAsDouble * 1000 + ServerOffset;

    protected override void Start() => clock?.Init();

    protected override void Update()
    {
        if (!source.Exists() || !receiver.Exists() || !clock.Exists()) return;
        var angle = (float)(Time.unscaledTimeAsDouble * turnsPerSecond * MathF.Tau);
        source!.position = new Vector3(MathF.Cos(angle) * radius, 0.5f, MathF.Sin(angle) * radius);
        source.rotation = Rotations.LookRotation(new Vector3(-MathF.Sin(angle), 0, MathF.Cos(angle)));

        sinceSent += Time.unscaledDeltaTime;
        if (sinceSent >= sendPeriod)
        {
            sinceSent = 0;
            var state = NetworkTransform.FromTransform(source);
            state.TimeStamp = ServerTime;
            var data = new SFSObject();
            state.ToSFSObject(data);
            receiver!.ReceiveTransform(NetworkTransform.FromSFSObject(data));
        }

        if (clock!.timeBeforeSync != requestMark)
        {
            requestMark = clock.timeBeforeSync;
            replyAt = Time.unscaledTimeAsDouble + roundTrip;
        }
        if (Time.unscaledTimeAsDouble >= replyAt)
        {
            replyAt = double.NaN;
            clock.Synchronize(ServerTime - roundTrip * 500);
        }
    }
}
