/*
 * Runs the small gameplay scripts on a headless host: layer masks, random shares, flying, walking,
 * navigation and date output. Each test adds the script to a new object, feeds it keys or frames,
 * and reads the result from public fields, the transform or the log. The host is made anew for
 * every test case, because xUnit creates a new instance of the class each time. Distances are
 * worked out from the frame time, so a test that depends on an exact speed sets host.frameTime
 * itself.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Game.devtools.scripts;

namespace Game.Tests.devtools;

[Collection("Game")]
public class ScriptTests
{
    readonly HeadlessHost host = HeadlessHost.Create();

    /// <summary>
    /// The bit is isolated with 1 shifted by the layer and must be greater than zero. For mask 6
    /// and layer 2 that is 6 &amp; 4 = 4, inside; for layer 31 the result is the sign bit alone, a
    /// negative number, hence outside.
    /// </summary>
    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(2, 0, false)]
    [InlineData(6, 2, true)]
    [InlineData(int.MinValue, 31, false)] // the signed test: layer 31 never reads as inside
    [InlineData(-1, 31, false)]
    [InlineData(-1, 30, true)]
    [InlineData(1, 32, true)]             // the shift is taken modulo 32
    public void IsInLayerMask_tests_the_layer_bit_as_a_signed_number(int mask, int layer, bool inside)
    {
        LayerMask m = mask;
        Assert.Equal(inside, m.IsInLayerMask(layer));
        Assert.Equal(inside, m.IsInLayerMask(new GameObject("Obj") { layer = layer }));
    }

    [Theory]
    [InlineData(3, 1)]
    [InlineData(3, 2)]
    [InlineData(3, 3)]
    [InlineData(3, 4)]
    [InlineData(2, 5)]
    [InlineData(5, 6)]
    public void Q_splits_1_into_max_shares_the_first_ones_with_two_decimals(int max, int seed)
    {
        // A fixed seed makes each case repeatable; the several seeds try different splits.
        RandomSource.Seed(seed);
        var test = new GameObject("RandomPercentTest").AddComponent<RandomPercentTest>();
        test.max = max;
        host.Tap(KeyCode.Q);

        Assert.Equal(max, test.percentage.Count);
        Assert.Equal(1f, test.percentage.Sum(), 5);
        // Nothing is left to hand out, because the last share takes whatever the earlier ones did
        // not use.
        Assert.Equal(0f, test.maxuse, 5);
        // The last share is left out: it is the remainder and carries the rounding error of the
        // subtractions, so two decimals are not promised for it.
        foreach (var share in test.percentage.Take(max - 1))
        {
            Assert.InRange(share, 0f, 1f);
            Assert.Equal(MathF.Round(share * 100), share * 100, 3);
        }
    }

    [Theory]
    [InlineData(1, true, false)]
    [InlineData(2, false, true)] // the second press comes while the rise is still running
    public void Pressing_E_toggles_flying_and_the_rise_stops_2_units_up_either_way(int presses, bool flying, bool gravity)
    {
        var player = new GameObject("Player");
        // A kinematic body: the rise alone moves it.
        player.AddComponent(new Rigidbody { isKinematic = true });
        var move = player.AddComponent<PlayerMove>();
        host.Step();
        for (var i = 0; i < presses; i++) host.Tap(KeyCode.E);

        Assert.Equal(flying, move.flymode);
        Assert.Equal(gravity, player.GetComponent<Rigidbody>()!.useGravity);
        // The rise takes many frames, so the object must still be below 2 here; this also proves
        // that the second press came during the rise.
        Assert.True(player.transform.position.Y < 2f);
        Assert.True(host.RunUntil(() => player.transform.position.Y >= 2f, 60));
        var top = player.transform.position.Y;
        // Thirty more frames without any change show that the rise has really ended and not just
        // passed the mark.
        host.Step(30);
        Assert.Equal(top, player.transform.position.Y);
        // The height is checked once a frame, so it may overshoot by at most one frame's step at 5
        // units a second.
        Assert.InRange(top, 2f, 2f + 5f * host.frameTime);
    }

    [Fact]
    public void PlayerController_walks_along_the_player_facing_and_jumps_up()
    {
        host.frameTime = 0.02f;
        var player = new GameObject("Player");
        // A quarter turn about the vertical points the player's forward along world X, so W must
        // change X and leave Z alone. A walk along world axes would fail here.
        player.transform.rotation = Rotations.Euler(0, 90, 0);
        // Without gravity nothing pulls the body down, so the upward speed after Space comes from
        // the jump alone.
        var body = player.AddComponent(new Rigidbody { useGravity = false });
        var controller = new PlayerController { player = player.transform, zMultiplier = 100 };
        new GameObject("PlayerController").AddComponent(controller);

        host.Hold(KeyCode.W);
        host.Step(50);
        Assert.Equal(2f, player.transform.position.X, 1); // 100 × 0.02 units a second for a second
        Assert.Equal(0f, player.transform.position.Z, 3);

        host.Tap(KeyCode.Space);
        Assert.True(((Rigidbody)body).velocity.Y > 0);
    }

    [Fact]
    public void AIMove_walks_its_agent_to_the_target_over_the_ground()
    {
        var data = new TerrainData(17, new Vector2(40, 40));
        // The height depends on x only, measured in units from the terrain's low edge at world x =
        // -20.
        data.SetHeights((x, z) => x * 0.1f);
        var ground = Terrain.CreateTerrainGameObject(data).GetComponent<Terrain>()!;
        ground.transform.position = new Vector3(-20, 0, -20);
        var walker = new GameObject("AIMove");
        // The walker starts at y = 0, below the slope, which is 28 × 0.1 = 2.8 high here, so its
        // final height must come from following the ground.
        walker.transform.position = new Vector3(8, 0, -8);
        walker.AddComponent<NavAgent>();
        walker.AddComponent<AIMove>();

        Vector2 Flat() => new(walker.transform.position.X, walker.transform.position.Z);
        host.Step(30);
        Assert.True(Vector2.Distance(Flat(), new Vector2(8, -8)) > 1f);
        // The test sets no target: (-10, 10) is the script's own. It is about 25 units away, so
        // the earlier check after 30 frames only asks whether the walker has set off.
        Assert.True(host.RunUntil(() => Vector2.Distance(Flat(), new Vector2(-10, 10)) < 0.1f, 3000));
        Assert.Equal(ground.SampleHeight(walker.transform.position), walker.transform.position.Y, 3);
        Assert.Equal(1f, walker.transform.position.Y, 1); // 10 units from the low edge, rising 0.1 a unit
    }

    [Fact]
    public void DateTest_writes_its_time_as_UTC_then_local_dates()
    {
        var culture = CultureInfo.CurrentCulture;
        // Date formats follow the current culture, so it is fixed for the test and put back in the
        // finally block even when an assertion fails.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            new GameObject("DateTest").AddComponent<DateTest>();
            host.Step();
            var lines = Log.Entries.TakeLast(4).Select(e => e.message).ToList();
            Assert.Equal("05/25/2016 06:35:09", lines[0]);
            // Parse turns the UTC text into local time, so the expected date is right in any time
            // zone, including those where the day differs.
            Assert.Equal(DateTime.Parse("2016-05-25T06:35:09.062Z").ToShortDateString(), lines[3]);
            Assert.Equal(DateTest.SampleMilliseconds, DateTest.MilliTimeStamp(new DateTime(1970, 1, 1).AddMilliseconds(DateTest.SampleMilliseconds)));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }
}
