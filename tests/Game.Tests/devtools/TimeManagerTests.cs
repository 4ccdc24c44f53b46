/*
 * Checks how TimeManager derives the server's time from its replies, with frames fixed at 10 ms so
 * that round trips can be counted in frames. Init has to come before Synchronize, and the second
 * test covers the opposite order, which leaves only a warning.
 */
using Engine;
using Engine.Hosting;
using Game.devtools.interpolation;

namespace Game.Tests.devtools;

[Collection("Game")]
public class TimeManagerTests
{
    const double ServerTime = 5_000_000;

    readonly HeadlessHost host = HeadlessHost.Create(0.01f);
    readonly TimeManager clock = new GameObject("TimeManager").AddComponent<TimeManager>();

    // Round trips in frames of 10 ms, each answered at a synchronisation point.
    [Theory]
    [InlineData(new[] { 10 }, 100)]
    [InlineData(new[] { 5, 15 }, 100)]
    [InlineData(new[] { 30, 30, 30 }, 300)]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11 }, 65)] // the first has left the ring of ten
    public void The_server_time_is_the_reply_plus_half_the_average_round_trip(int[] roundTrips, double average)
    {
        clock.Init();
        foreach (var frames in roundTrips)
        {
            // Waits for the next synchronisation point, so that the frames stepped below are the
            // whole round trip: 5 and 15 frames give 50 and 150 ms, on average 100.
            Assert.True(host.RunUntil(() => clock.lastRequestTime == 0f));
            host.Step(frames);
            clock.Synchronize(ServerTime);
            host.Step();
        }
        Assert.True(clock.synchronized);
        Assert.Equal(Math.Min(roundTrips.Length, 10), clock.pingCount);
        Assert.Equal(average, clock.AveragePing, 0.01);
        Assert.Equal(ServerTime + average / 2, clock.lastServerTime, 0.01);
        // The one step after the last reply has moved the clock on by 10 ms.
        Assert.Equal(ServerTime + average / 2 + 10, clock.NetworkTime, 0.01);
    }

    [Fact]
    public void Synchronize_before_Init_changes_nothing_and_fails_nowhere()
    {
        clock.Synchronize(ServerTime);
        host.Step();
        Assert.False(clock.synchronized);
        Assert.Equal(0, clock.lastServerTime);
        Assert.True(Log.Contains("before Init", LogLevel.Warning));
    }
}
