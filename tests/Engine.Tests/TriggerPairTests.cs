/*
 * Checks trigger messages by setting up overlapping spheres and comparing each one's log, entry by
 * entry. Ball makes a sphere that has its own body, hangs under another ball's body, or has none,
 * and returns its TriggerLog. The hanging case matters most, since such a collider belongs to the
 * body above it.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests;

/// <summary>Which pairs of overlapping colliders meet when both, one or none of them sit on a body.</summary>
[Collection("Engine")]
public class TriggerPairTests
{
    static TriggerLog Ball(string name, Vector3 at, bool trigger, Rigidbody? on = null, bool body = false)
    {
        var go = new GameObject(name, on?.transform);
        // Set after parenting and in world space, so a rider lands at the given point wherever its
        // carrier is.
        go.transform.position = at;
        go.AddComponent(new SphereCollider { isTrigger = trigger });
        if (body) go.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
        return go.AddComponent<TriggerLog>();
    }

    [Fact]
    public void Two_triggers_on_bodies_meet_once_and_colliders_on_one_body_never_meet()
    {
        var host = HeadlessHost.Create();
        var a = Ball("A", Vector3.Zero, trigger: true, body: true);
        var b = Ball("B", new Vector3(0.5f, 0f, 0f), trigger: true, body: true);
        var solid = Ball("Solid", new Vector3(-0.5f, 0f, 0f), trigger: false, body: true);
        var carrier = a.GetComponent<Rigidbody>()!;
        var rider = Ball("Rider", new Vector3(0f, 0.3f, 0f), trigger: true, on: carrier);
        host.Step(2);

        // Each pair once; the rider's messages reach its body's object too, and it never meets the trigger on its own body.
        Assert.Equal(["Enter B", "Enter Solid", "Enter B", "Enter Solid"], a.seen);
        Assert.Equal(["Enter A", "Enter Solid", "Enter Rider"], b.seen);
        Assert.Equal(["Enter A", "Enter B", "Enter Rider"], solid.seen);
        Assert.Equal(["Enter B", "Enter Solid"], rider.seen);
    }

    [Fact]
    public void A_trigger_on_a_body_that_comes_active_later_meets_what_it_overlaps()
    {
        var host = HeadlessHost.Create();
        var carrier = Ball("Carrier", new Vector3(5f, 0f, 0f), trigger: false, body: true).GetComponent<Rigidbody>()!;
        // The carrier sits 5 units away and the rider at the origin, so only the rider can overlap
        // Post. Post has no body, and the one above the rider has to serve for the pair.
        var rider = Ball("Rider", Vector3.Zero, trigger: true, on: carrier);
        // Switched off before the first frame, so the physics first meets this collider when it is
        // activated later.
        rider.gameObject.SetActive(false);
        var post = Ball("Post", new Vector3(0.3f, 0f, 0f), trigger: false);
        host.Step(2);
        Assert.Empty(post.seen);

        rider.gameObject.SetActive(true);
        host.Step(2);
        Assert.Equal(["Enter Post", "Stay Post"], rider.seen);
        Assert.Equal(["Enter Rider", "Stay Rider"], post.seen);
    }
}
