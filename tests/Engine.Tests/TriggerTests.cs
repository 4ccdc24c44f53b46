/*
 * Follows trigger messages through the life of an overlap: who is told, when stays begin and end,
 * and which ways of leaving send an exit. Player and Water supply the usual pair, a solid capsule
 * with a body and a trigger box without one. Tests move, switch off or destroy one side, step the
 * host so the physics can react, and then read the logs. Most compare folded logs, because the
 * number of stays depends on the time spent inside.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests;

[Collection("Engine")]
public class TriggerTests
{
    sealed class Walker : Behaviour
    {
        public Vector3 velocity;
        /// <summary>
        /// Moves the transform directly, scaled by the frame time, so the overlap has to be found
        /// from positions alone and the speed doesn't depend on the frame rate.
        /// </summary>
        protected internal override void Update() => transform.position += velocity * Time.deltaTime;
    }

    // Hears the exits only.
    sealed class ExitLog : Behaviour
    {
        public readonly List<string> seen = new();
        protected internal override void OnTriggerExit(Collider other) => seen.Add($"Exit {other.name}");
    }

    // Hears the stays only.
    sealed class StayLog : Behaviour
    {
        public readonly List<string> seen = new();
        protected internal override void OnTriggerStay(Collider other) => seen.Add($"Stay {other.name}");
    }

    static GameObject Player(Vector3 at)
    {
        var go = new GameObject("Player") { tag = "Player" };
        go.transform.position = at;
        go.AddComponent(new CapsuleCollider { center = new Vector3(0, 1, 0) });
        // Gravity is off so the player keeps its height and doesn't fall out of the water while a
        // test steps. This body is also the one that lets the pair meet, as Water has none.
        go.AddComponent(new Rigidbody { useGravity = false });
        return go;
    }

    static GameObject Water()
    {
        var go = new GameObject("Water") { tag = "Water" };
        go.transform.position = new Vector3(0, 0, 5);
        // Centred at z = 5 and 2 deep, the box fills z = 4 to 6, so a player placed at z = 5
        // starts inside.
        go.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(4, 3, 2) });
        return go;
    }

    [Fact]
    public void A_capsule_walking_through_water_gets_enter_then_stays_then_exit_and_so_does_the_water()
    {
        var host = HeadlessHost.Create();
        var water = Water();
        var player = Player(Vector3.Zero);
        var playerLog = player.AddComponent<TriggerLog>();
        var waterLog = water.AddComponent<TriggerLog>();
        player.AddComponent<Walker>().velocity = new Vector3(0, 0, 4);
        // Stops only past z = 10, well beyond the water's far side, so the exit has been sent by
        // the time the logs are read.
        host.RunUntil(() => player.transform.position.Z > 10f);

        Assert.Equal(["Enter Water", "Stay Water", "Exit Water"], playerLog.Folded());
        Assert.Equal(["Enter Player", "Stay Player", "Exit Player"], waterLog.Folded());
        // Inside from z = 3.5 (capsule front) to z = 6.5 (capsule back): at 4 units a second about 0.75 s of stays.
        Assert.InRange(playerLog.seen.Count(s => s.StartsWith("Stay")), 30, 45);
    }

    [Fact]
    public void A_box_on_a_turning_camera_sweeps_past_an_entity_and_reports_it_once_each_way()
    {
        var host = HeadlessHost.Create();
        var entity = new GameObject("Monster") { tag = "Enemy" };
        entity.transform.position = new Vector3(0, 1, 15);
        entity.AddComponent(new CapsuleCollider());
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        // The box lies ahead of the camera from z = 10 to z = 34 in its own space, so it swings
        // round with the yaw. The entity, 15 away, is within that reach and is met only when the
        // camera faces it.
        cam.AddComponent(new BoxCollider { isTrigger = true, center = new Vector3(0, 0, 22), size = new Vector3(2, 4, 24) });
        cam.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
        // Turned away before the first frame, so the sweep begins with no overlap.
        cam.transform.rotation = Rotations.Euler(0, -90, 0);
        var log = cam.AddComponent<TriggerLog>();
        var seenAtYaw = new List<float>();

        for (var yaw = -90f; yaw <= 90f; yaw += 2f)
        {
            cam.transform.rotation = Rotations.Euler(0, yaw, 0);
            // Marks the end of the log, so only messages from this yaw are searched. Stays are
            // ignored, which leaves one yaw for the enter and one for the exit.
            var before = log.seen.Count;
            host.Step(2);
            if (log.seen.Skip(before).Any(s => s.StartsWith("Enter") || s.StartsWith("Exit"))) seenAtYaw.Add(yaw);
        }

        Assert.Equal(["Enter Monster", "Stay Monster", "Exit Monster"], log.Folded());
        // The 2-wide box reaches the 1-wide capsule 15 away while the yaw is within about ±6 degrees.
        Assert.InRange(seenAtYaw[0], -8f, -4f);
        // Half the box's width plus the capsule's radius is 1.5, and 1.5 over 15 is the sine of
        // about 5.7 degrees. In steps of 2, the first yaw inside is -4 and the first one outside
        // again is 6.
        Assert.InRange(seenAtYaw[1], 4f, 8f);
    }

    [Fact]
    public void Colliders_without_a_body_on_either_side_do_not_meet_and_one_body_is_enough()
    {
        var host = HeadlessHost.Create();
        var zone = new GameObject("Zone");
        zone.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(4, 4, 4) });
        var log = zone.AddComponent<TriggerLog>();
        var still = new GameObject("Still");
        // Overlaps the zone at the origin, but neither object has a body, so no message may come.
        still.AddComponent(new SphereCollider { isTrigger = true });
        host.Step(2);
        Assert.Empty(log.seen);

        var carried = new GameObject("Carried");
        carried.AddComponent(new SphereCollider());
        // A kinematic body on one side is enough for the pair. The exact list below also shows
        // that Still goes on being ignored once a body is present.
        carried.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
        host.Step(2);
        Assert.Equal(["Enter Carried", "Stay Carried"], log.Folded());
    }

    [Theory]
    [InlineData("disable the collider", true)]
    [InlineData("disable the water's collider", true)]
    [InlineData("deactivate the object", true)]
    [InlineData("deactivate the parent", true)]
    [InlineData("destroy the object", false)]
    [InlineData("destroy the collider", false)]
    public void Leaving_by_switching_off_sends_exit_but_destruction_does_not(string how, bool exits)
    {
        var host = HeadlessHost.Create();
        var water = Water();
        var root = new GameObject("Root");
        var player = Player(new Vector3(0, 0, 5));
        // Root stands at the origin without turn or scale, so the player stays in the water when
        // attached. It exists for the case that switches off a parent.
        player.transform.SetParent(root.transform);
        var waterLog = water.AddComponent<TriggerLog>();
        host.Step(3);
        Assert.Equal("Enter Player", waterLog.seen[0]);

        switch (how)
        {
            case "disable the collider": player.GetComponent<CapsuleCollider>()!.enabled = false; break;
            case "disable the water's collider": water.GetComponent<BoxCollider>()!.enabled = false; break;
            case "deactivate the object": player.SetActive(false); break;
            case "deactivate the parent": root.SetActive(false); break;
            case "destroy the object": Object.Destroy(player); break;
            // Handles "destroy the collider", and would also catch a misspelt case name, so a new
            // row needs its own branch above.
            default: Object.Destroy(player.GetComponent<CapsuleCollider>()); break;
        }
        host.Step(3);

        Assert.Equal(exits, waterLog.seen.Contains("Exit Player"));
        // Looks at the last message, or at the one before it when an exit is expected. With Enter,
        // Stay, Exit the count is 3 and index 1 is read, which must be a stay.
        Assert.StartsWith("Stay", waterLog.seen[waterLog.seen.Count - 1 - (exits ? 1 : 0)]);
    }

    [Fact]
    public void A_listener_added_during_an_overlap_hears_the_stays_and_one_taken_away_hears_no_more()
    {
        var host = HeadlessHost.Create();
        var water = Water();
        var player = Player(new Vector3(0, 0, 5));
        var first = water.AddComponent<TriggerLog>();
        host.Step(3);

        // Both new listeners join after the enter has been sent. They must pick up the stays
        // without being sent an enter of their own.
        var late = water.AddComponent<TriggerLog>();
        var rider = player.AddComponent<TriggerLog>();
        Object.Destroy(first);
        host.Step(3);
        // Counted only after three frames, so that the destruction has taken effect. The C# object
        // and its list can still be read afterwards.
        var heardBefore = first.seen.Count;
        host.Step(3);

        Assert.Equal(heardBefore, first.seen.Count);
        Assert.Equal(["Stay Player"], late.Folded());
        Assert.Equal(["Stay Water"], rider.Folded());
    }

    [Fact]
    public void Behaviours_that_hear_only_exits_or_only_stays_get_those()
    {
        var host = HeadlessHost.Create();
        var water = Water();
        var player = Player(new Vector3(0, 0, 5));
        var exits = player.AddComponent<ExitLog>();
        var stays = player.AddComponent<StayLog>();
        host.Step(3);
        var stayed = stays.seen.Count;
        Assert.True(stayed > 0);
        Assert.All(stays.seen, s => Assert.Equal("Stay Water", s));

        // A disabled behaviour gets no more stays although the overlap goes on. The enabled
        // ExitLog beside it must still hear the exit when the player is moved away.
        stays.enabled = false;
        host.Step(2);
        Assert.Equal(stayed, stays.seen.Count);
        // Jumps from z = 5 to z = 20 in one go; leaving without crossing the edge step by step
        // still has to give exactly one exit.
        player.transform.position = new Vector3(0, 0, 20);
        host.Step(2);
        Assert.Equal(["Exit Water"], exits.seen);
    }
}
