/*
 * Checks how transforms received with server times are buffered and replayed on a remote object,
 * and how they are written to and read from key-value data. The receiver passes states to the
 * interpolation component on the same object, which places the object during a frame from its
 * buffer and the server time given by TimeManager. xUnit makes a new instance for each test case,
 * so each starts with its own host, clock and empty buffer. ReplayAt fixes the server time for one
 * frame, which makes the positions exact.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.devtools.interpolation;
using Net.Entities.Data;
using Object = Engine.Object;

namespace Game.Tests.devtools;

[Collection("Game")]
public class InterpolationTests
{
    // Frames of 0.05 s: an extrapolation at 20 units a second covers the whole way in one frame.
    readonly HeadlessHost host = HeadlessHost.Create(0.05f);
    /// <summary>
    /// Field initializers run from top to bottom, so the host exists before this first object is
    /// created.
    /// </summary>
    readonly TimeManager clock = new GameObject("TimeManager").AddComponent<TimeManager>();
    readonly NetworkTransformInterpolation interpolation;
    readonly NetworkTransformReceiver receiver;

    public InterpolationTests()
    {
        var remote = new GameObject("Remote");
        interpolation = remote.AddComponent<NetworkTransformInterpolation>();
        receiver = remote.AddComponent<NetworkTransformReceiver>();
    }

    static NetworkTransform State(double time, float x, float heading = 0) =>
        new() { position = new Vector3(x, 0, 0), angleRotation = new Vector3(0, heading, 0), timeStamp = time };

    /// <summary>One frame whose replay sees the server clock at <paramref name="serverNow"/> ms.</summary>
    void ReplayAt(double serverNow)
    {
        clock.lastServerTime = serverNow;
        // This is the local time the coming frame will show. No time seems to have passed since
        // the last server time, so the clock reads exactly serverNow in that frame.
        clock.lastLocalTime = Time.unscaledTimeAsDouble + host.frameTime;
        host.Step();
    }

    float X => interpolation.transform.position.X;
    float Heading => interpolation.transform.localEulerAngles.Y;

    // With no round trip measured the back time is 50 ms: the target is now - 50.
    [Theory]
    [InlineData(1000, 0, 2000, 10, 1550, 5, 45)]           // half-way
    [InlineData(1000, 0, 2000, 10, 1850, 8, 72)]
    [InlineData(1000, 0, 2000, 10, 1050, 0, 0)]            // the target on the older state
    [InlineData(1000, 0, 2000, 10, 1020, 0, 0)]            // both states newer than the target: the older one, not beyond it
    [InlineData(1000, 0, 2000, 10, 2100, 10, 90)]          // past the newest: placed on it
    [InlineData(1000, 0, 1000.00005, 10, 1050.00002, 0, 0)] // states too close together: the older one
    public void Interpolation_replays_the_two_states_around_the_target_time(double olderTime, float olderX, double newerTime, float newerX,
        double now, float x, float heading)
    {
        receiver.ReceiveTransform(State(olderTime, olderX));
        receiver.ReceiveTransform(State(newerTime, newerX, 90));
        ReplayAt(now);
        Assert.Equal(x, X, 3);
        Assert.Equal(heading, Heading, 2);
    }

    /// <summary>
    /// The newest state is at 1500 and the clock at 2000. The full 0.5 s counts, with no back time
    /// taken off: 10 + 20 × 0.5 = 20, where a back time of 50 ms would give 19.
    /// </summary>
    [Theory]
    [InlineData(1000f, 2, 20f)]  // 0.5 s past the newest at 20 units a second
    [InlineData(0.4f, 2, 10f)]   // beyond the limit: on the newest
    [InlineData(1000f, 1, 10f)]  // one state gives no speed
    public void Extrapolation_carries_on_past_the_newest_within_its_limit(float limit, int states, float x)
    {
        interpolation.mode = InterpolationMode.EXTRAPOLATION;
        interpolation.extrapolationForwardTime = limit;
        // Both states have heading 90, so the check on it holds whether the object is extrapolated
        // or placed on the newest state.
        if (states == 2) receiver.ReceiveTransform(State(1000, 0, 90));
        receiver.ReceiveTransform(State(1500, 10, 90));
        ReplayAt(2000);
        Assert.Equal(x, X, 3);
        Assert.Equal(90, Heading, 2);
    }

    [Fact]
    public void The_buffer_keeps_the_20_newest_states_newest_first_and_flags_one_out_of_order()
    {
        // One state more than the buffer holds: the state with time 1 falls out, leaving 21 at the
        // front and 2 at the end.
        for (var t = 1; t <= 21; t++) receiver.ReceiveTransform(State(t, t));
        Assert.Equal(20, interpolation.statesCount);
        Assert.Equal(21, interpolation.bufferedStates[0].timeStamp);
        Assert.Equal(2, interpolation.bufferedStates[19].timeStamp);
        Assert.False(Log.Contains("State inconsistent"));

        // A late state is neither sorted in nor refused. It goes to the front like any other, and
        // the break in order is only logged.
        receiver.ReceiveTransform(State(10, 10));
        Assert.Equal(10, interpolation.bufferedStates[0].timeStamp);
        Assert.Equal(1, Log.Entries.Count(e => e.message == "State inconsistent"));
    }

    [Fact]
    public void Without_an_interpolator_a_state_places_the_object_at_once_turned_about_the_vertical_only()
    {
        var plain = new GameObject("Plain").AddComponent<NetworkTransformReceiver>();
        plain.ReceiveTransform(new NetworkTransform { position = new Vector3(1, 2, 3), angleRotation = new Vector3(30, 90, 10) });
        Assert.Equal(new Vector3(1, 2, 3), plain.transform.position);
        // The pitch of 30 and roll of 10 are dropped. The angles are read back from a rotation, so
        // they are compared by distance with a tolerance.
        Assert.Equal(0, Vector3.Distance(new Vector3(0, 90, 0), plain.transform.localEulerAngles), 3);
    }

    /// <summary>
    /// Each upper limit belongs to the next step: 49.9 gives 50, but 50 gives 100. From 600 upwards
    /// the back time is 1000.
    /// </summary>
    [Theory]
    [InlineData(0, 50)]
    [InlineData(49.9, 50)]
    [InlineData(50, 100)]
    [InlineData(100, 200)]
    [InlineData(399, 400)]
    [InlineData(400, 600)]
    [InlineData(599.9, 600)]
    [InlineData(600, 1000)]
    public void The_back_time_follows_the_average_round_trip(double ping, double backTime)
    {
        clock.averagePing = ping;
        // Called directly, so the new back time is read without waiting for a frame to refresh it.
        interpolation.UpdateValues();
        Assert.Equal(backTime, interpolation.interpolationBackTime);
    }

    [Fact]
    public void Without_a_time_manager_the_states_wait_and_nothing_fails()
    {
        Object.DestroyImmediate(clock.gameObject);
        receiver.ReceiveTransform(State(1000, 5));
        host.Step(3);
        // The state at x = 5 must not be applied while no server time is known, and over three
        // frames the missing clock is reported once, not in every frame.
        Assert.Equal(0, X);
        Assert.DoesNotContain(Log.Entries, e => e.level == LogLevel.Error);
        Assert.Equal(1, Log.Entries.Count(e => e.message.Contains("no TimeManager")));
    }

    /// <summary>
    /// Halves go to the even neighbour: 1500.5 becomes 1500, while 1501.5 becomes 1502.
    /// </summary>
    [Theory]
    [InlineData(1500.4, 1500L)]
    [InlineData(1500.5, 1500L)]
    [InlineData(1501.5, 1502L)]
    [InlineData(1500.6, 1501L)]
    public void The_key_value_form_round_trips_with_the_time_rounded_to_whole_milliseconds(double time, long sent)
    {
        var state = new NetworkTransform { position = new Vector3(1.5f, -2, 3), angleRotation = new Vector3(10, 200, 0), timeStamp = time };
        var data = new SFSObject();
        state.ToSFSObject(data);
        Assert.Equal(sent, data.GetSFSObject("transform").GetLong("t"));

        // Going through the binary form also shows that the nested object and its field types
        // survive being encoded.
        var read = NetworkTransform.FromSFSObject(SFSObject.NewFromBinaryData(data.ToBinary()));
        Assert.Equal(state.position, read.position);
        Assert.Equal(state.angleRotation, read.angleRotation);
        Assert.Equal(sent, read.timeStamp);
    }

    [Fact]
    public void A_transform_without_a_time_reads_as_time_0()
    {
        var data = new SFSObject();
        // The time starts as 99, so a 0 read back can only come from the missing key.
        new NetworkTransform { timeStamp = 99 }.ToSFSObject(data);
        ((SFSObject)data.GetSFSObject("transform")).RemoveElement("t");
        Assert.Equal(0, NetworkTransform.FromSFSObject(data).timeStamp);
    }
}
