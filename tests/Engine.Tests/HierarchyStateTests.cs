/*
 * Checks that state remembered for each object stays right when the tree above it changes. The
 * tests switch objects off, reparent, move or destroy them, and then read activity, matrices, the
 * attached body or a ray hit again. Many read a value once before the change, so that a stale
 * remembered value would show. Activity is observed through Recorder.calls, a static list cleared
 * at the start of the tests that use it, and collider positions through Down, which casts a ray
 * from above.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests;

/// <summary>The active state and the world matrices that the engine keeps for each object instead of walking the tree.</summary>
[Collection("Engine")]
public class HierarchyStateTests
{
    /// <summary>
    /// Counts a recorder's updates since the list was last cleared; the colon keeps LateUpdate
    /// entries out.
    /// </summary>
    static int Updates(string name) => Recorder.calls.Count(c => c == name + ":Update");

    [Fact]
    public void A_behaviour_follows_its_parents_activity_through_deactivation_and_reparenting()
    {
        var host = HeadlessHost.Create();
        Recorder.calls.Clear();
        var root = new GameObject("root");
        var middle = new GameObject("middle", root.transform);
        var leaf = new GameObject("leaf", middle.transform);
        leaf.AddComponent<Recorder>();
        var off = new GameObject("off", middle.transform);
        // Switched off before its child is made, so under starts inactive and gets no update until
        // it is moved elsewhere.
        off.SetActive(false);
        var under = new GameObject("under", off.transform);
        under.AddComponent<Recorder>();
        host.Step();
        Assert.Equal(1, Updates("leaf"));

        root.SetActive(false);
        host.Step();
        Assert.Equal(1, Updates("leaf"));
        Assert.False(leaf.activeInHierarchy);

        root.SetActive(true);
        host.Step();
        Assert.Equal(2, Updates("leaf"));
        // Its own flag keeps a child off when the parents come back.
        Assert.False(under.activeInHierarchy);
        Assert.Equal(0, Updates("under"));

        var parked = new GameObject("parked");
        parked.SetActive(false);
        // The leaf's own flag stays on; the inactive new parent alone must stop its updates.
        leaf.transform.SetParent(parked.transform);
        host.Step();
        Assert.Equal(2, Updates("leaf"));
        // The filter drops Update and LateUpdate entries, leaving the enabling and disabling
        // calls, of which the last must be the disabling.
        Assert.Equal("leaf:OnDisable", Recorder.calls.Last(c => c.StartsWith("leaf:") && !c.EndsWith("Update")));

        leaf.transform.SetParent(root.transform);
        // Leaving the inactive parent is enough to wake under, since its own flag was on all
        // along; its first update follows in the next frame.
        under.transform.SetParent(leaf.transform);
        host.Step();
        Assert.Equal(3, Updates("leaf"));
        Assert.Equal(1, Updates("under"));
        Assert.True(under.activeInHierarchy);
    }

    [Fact]
    public void Behaviours_keep_the_order_they_woke_in_when_one_of_them_is_destroyed()
    {
        var host = HeadlessHost.Create();
        Recorder.calls.Clear();
        new GameObject("a").AddComponent<Recorder>();
        var b = new GameObject("b").AddComponent<Recorder>();
        new GameObject("c").AddComponent<Recorder>();
        host.Step();
        Object.Destroy(b.gameObject);
        host.Step();
        // Added after b has gone: if d took the freed place, the order would read a, d, c.
        new GameObject("d").AddComponent<Recorder>();
        Recorder.calls.Clear();
        host.Step();
        Assert.Equal(["a:Update", "c:Update", "d:Update"], Recorder.calls.Where(c => c.EndsWith(":Update")));
        Assert.Equal(["a:LateUpdate", "c:LateUpdate", "d:LateUpdate"], Recorder.calls.Where(c => c.EndsWith(":LateUpdate")));
    }

    [Fact]
    public void World_matrices_follow_every_move_of_a_parent_once_they_were_read()
    {
        HeadlessHost.Create();
        var root = new GameObject("root").transform;
        var read = new GameObject("read", root).transform;
        var unread = new GameObject("unread", root).transform;
        var grandchild = new GameObject("grandchild", read).transform;
        grandchild.localPosition = new Vector3(0, 1, 0);
        unread.localPosition = new Vector3(0, 0, 1);
        // This read comes before any move, while unread has not been asked for its matrix yet; the
        // next move of the root must show in both.
        Assert.Equal(new Vector3(0, 1, 0), grandchild.localToWorldMatrix.Translation);

        root.localPosition = new Vector3(5, 0, 0);
        Assert.Equal(new Vector3(5, 1, 0), grandchild.localToWorldMatrix.Translation);
        Assert.Equal(new Vector3(5, 0, 1), unread.localToWorldMatrix.Translation);

        read.localPosition = new Vector3(0, 2, 0);
        // The offsets add up: 5 along X from the root, then 2 from read and 1 of its own along Y.
        Assert.Equal(new Vector3(5, 3, 0), grandchild.localToWorldMatrix.Translation);
        Assert.Equal(new Vector3(5, 0, 0), root.localToWorldMatrix.Translation);

        // Carried over to another parent, it follows that one's moves and no longer the old one's.
        var other = new GameObject("other").transform;
        // Keeps the local offset (0, 1, 0) instead of the world position, and the new parent
        // stands at the origin, so that offset is also the world position.
        grandchild.SetParent(other, worldPositionStays: false);
        Assert.Equal(new Vector3(0, 1, 0), grandchild.localToWorldMatrix.Translation);
        other.localPosition = new Vector3(0, 0, 7);
        root.localPosition = Vector3.Zero;
        Assert.Equal(new Vector3(0, 1, 7), grandchild.localToWorldMatrix.Translation);
        Assert.Equal(new Vector3(0, 2, 0), read.localToWorldMatrix.Translation);
    }

    [Fact]
    public void A_collider_finds_the_rigid_body_above_it_after_bodies_and_parents_change()
    {
        var host = HeadlessHost.Create();
        var carrier = new GameObject("carrier");
        var collider = new GameObject("collider", carrier.transform).AddComponent<SphereCollider>();
        // Asked before there is a body, so a remembered "none" has to give way once one is added
        // above.
        Assert.Null(collider.attachedRigidbody);

        var body = carrier.AddComponent<Rigidbody>();
        Assert.Same(body, collider.attachedRigidbody);

        var other = new GameObject("other");
        var otherBody = other.AddComponent<Rigidbody>();
        collider.transform.SetParent(other.transform);
        Assert.Same(otherBody, collider.attachedRigidbody);

        Object.Destroy(otherBody);
        // The destroy takes effect with the frame. The first carrier still has its body, but the
        // collider no longer hangs under it.
        host.Step();
        Assert.Null(collider.attachedRigidbody);
    }

    [Fact]
    public void A_collider_moved_a_little_inside_its_cells_and_then_over_a_border_is_hit_where_it_is()
    {
        HeadlessHost.Create();
        var crate = new GameObject("Crate");
        crate.transform.position = new Vector3(1f, 0f, 1f);
        // One unit wide around X = 1, the crate covers 0.5 to 1.5.
        crate.AddComponent(new BoxCollider { size = Vector3.One });
        Assert.Equal("Crate", Down(1f, 1f));

        for (var i = 0; i < 5; i++)
        {
            crate.transform.position += new Vector3(0.1f, 0f, 0f);
            // 0.45 is just inside the half width of 0.5, so a position lagging one step of 0.1
            // behind would miss.
            Assert.Equal("Crate", Down(crate.transform.position.X + 0.45f, 1f));
        }
        // Five steps took the crate to 1.0 to 2.0, so 0.6, covered at the start, is now free.
        Assert.Null(Down(0.6f, 1f));

        // The crate now reaches from 0.3 before the border to 0.7 past it. The ray at 0.6 past
        // must hit, and the old place at 1.9 must be empty.
        crate.transform.position = new Vector3(BroadPhase.CellSize + 0.2f, 0f, 1f);
        Assert.Equal("Crate", Down(BroadPhase.CellSize + 0.6f, 1f));
        Assert.Null(Down(1.9f, 1f));
    }

    [Fact]
    public void A_collider_deep_under_a_branch_moved_to_another_carrier_is_hit_where_that_carrier_takes_it()
    {
        HeadlessHost.Create();
        var first = new GameObject("first").transform;
        var branch = new GameObject("branch", first).transform;
        // Two objects without colliders, branch and holder, lie between the crate and the carrier,
        // so a carrier's move has to reach it through both.
        var crate = new GameObject("Crate", new GameObject("holder", branch).transform);
        crate.AddComponent(new BoxCollider { size = Vector3.One });
        Assert.Equal("Crate", Down(0f, 0f));

        var second = new GameObject("second").transform;
        // Both carriers stand at the origin, so the crate stays put here; only the move that
        // follows shows which one carries it.
        branch.SetParent(second, worldPositionStays: false);
        Assert.Equal("Crate", Down(0f, 0f));
        second.position = new Vector3(50f, 0f, 30f);
        Assert.Equal("Crate", Down(50f, 30f));
        Assert.Null(Down(0f, 0f));

        // The first carrier holds no collider any more: moving it leaves the crate where it is.
        first.position = new Vector3(-40f, 0f, 0f);
        Assert.Equal("Crate", Down(50f, 30f));
    }

    /// <summary>
    /// Casts from height 5 straight down for 10 units, to -5, and gives the name of the collider
    /// hit, or null for a miss. The crates stand at height 0, so only X and Z matter.
    /// </summary>
    static string? Down(float x, float z) =>
        Engine.Physics.Physics.Raycast(new Vector3(x, 5, z), -Vector3.UnitY, out var hit, 10f) ? hit.collider!.name : null;
}
