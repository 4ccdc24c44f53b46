/*
 * Exercises ray casts, overlap queries and rigid body movement on small scenes built from terrain,
 * boxes, spheres and capsules. Query tests ask right after building the scene, without stepping a
 * frame; movement tests run the host for a set time and then read positions and velocities. Ground
 * and Character build the shared pieces, and Walker moves a character. The Physics alias stands
 * inside the namespace because the bare name would otherwise mean the namespace Engine.Physics,
 * not the class.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Tests;

using Physics = Engine.Physics.Physics;

[Collection("Engine")]
public class PhysicsTests
{
    static Terrain Ground(Func<float, float, float> height)
    {
        var data = new TerrainData(33, new Vector2(32, 32));
        data.SetHeights(height);
        var go = Terrain.CreateTerrainGameObject(data);
        // Shifting by half the 32 by 32 size makes the terrain span -16 to 16 in x and z, so test
        // positions near the origin lie over it.
        go.transform.position = new Vector3(-16, 0, -16);
        return go.GetComponent<Terrain>()!;
    }

    // On a slope a ray straight down meets the ground right under its origin, with the slope's normal.
    [Theory]
    [InlineData(3.3f, 2f, -4.7f)]
    [InlineData(-7.1f, 3f, 5.45f)]
    [InlineData(0.6f, 1.5f, 0.2f)]
    public void A_straight_ray_meets_sloped_ground_where_it_is_under_the_origin(float x, float y, float z)
    {
        HeadlessHost.Create();
        var terrain = Ground((u, v) => 0.5f + 0.05f * u - 0.04f * v + 0.3f * MathF.Sin(0.7f * u));
        var origin = new Vector3(x, y, z);
        Assert.True(Physics.Raycast(origin, Vectors.down, out var hit, 10f));
        Assert.Equal(terrain.SampleHeight(origin), hit.point.Y, 4);
        // x and z are compared without tolerance: a vertical ray may not drift sideways, even on a
        // slope.
        Assert.Equal(new Vector3(x, 0, z), hit.point with { Y = 0 });
        Assert.True(hit.normal.Y > 0.5f && hit.normal != Vector3.UnitY, $"{hit.normal}");
    }

    /// <summary>A character: feet at the object's position, a 2-high capsule, a rigid body.</summary>
    static GameObject Character(string name, Vector3 feet)
    {
        var go = new GameObject(name);
        go.transform.position = feet;
        go.AddComponent(new CapsuleCollider { center = new Vector3(0, 1, 0), radius = 0.5f, height = 2f });
        go.AddComponent<Rigidbody>();
        return go;
    }

    /// <summary>
    /// Writes the position directly instead of using the rigid body's velocity, so walls and floor
    /// can only act by pushing the body back out in a fixed step.
    /// </summary>
    sealed class Walker : Behaviour
    {
        public Vector3 velocity;
        protected internal override void Update() => transform.position += velocity * Time.deltaTime;
    }

    [Fact]
    public void A_capsule_dropped_on_sloped_terrain_comes_to_rest_at_the_sampled_height()
    {
        var host = HeadlessHost.Create();
        var terrain = Ground((x, z) => 1f + 0.1f * x + 0.05f * z);
        var body = Character("Player", new Vector3(3, 9, 2));
        host.RunSeconds(3f);

        var rb = body.GetComponent<Rigidbody>()!;
        Assert.Equal(terrain.SampleHeight(body.transform.position), body.transform.position.Y, 2);
        // x and z must be unchanged, so a capsule at rest on a slope may not creep downhill.
        Assert.Equal(new Vector3(3, 0, 2), body.transform.position with { Y = 0 });
        Assert.True(MathF.Abs(rb.velocity.Y) < 0.5f, $"still moving at {rb.velocity}");
    }

    [Theory]
    [InlineData("terrain", 0.39f, true)]
    [InlineData("terrain", 0.41f, false)]
    [InlineData("box", 0.39f, true)]
    [InlineData("box", 0.41f, false)]
    public void The_ground_ray_from_inside_the_own_capsule_reaches_0_4_below_the_feet(string ground, float feetAboveGround, bool hits)
    {
        HeadlessHost.Create();
        if (ground == "terrain") Ground((_, _) => 0f);
        else new GameObject("Floor").AddComponent(new BoxCollider { center = new Vector3(0, -0.5f, 0), size = new Vector3(20, 1, 20) });
        var player = Character("Player", new Vector3(1, feetAboveGround, 1));

        // The ray starts 0.2 above the feet and is 0.6 long, so it ends 0.4 below them. With the
        // feet at 0.39 the ground is 0.59 away and is hit; at 0.41 it is 0.61 away and is missed.
        // The start lies inside the player's own capsule, which must not be reported.
        var hit = Physics.Raycast(player.transform.position + Vectors.up * 0.2f, Vectors.down, out var info, 0.6f);

        Assert.Equal(hits, hit);
        if (!hits) return;
        Assert.NotEqual(player, info.gameObject);
        Assert.Equal(0.2f + feetAboveGround, info.distance, 3);
        Assert.Equal(0f, info.point.Y, 3);
        Assert.Equal(Vector3.UnitY, info.normal);
    }

    [Theory]
    [InlineData(QueryTriggerInteraction.Ignore, "Wall")]
    [InlineData(QueryTriggerInteraction.Collide, "Water")]
    [InlineData(QueryTriggerInteraction.UseGlobal, "Water")]
    public void Casts_report_triggers_only_when_asked(QueryTriggerInteraction triggers, string first)
    {
        HeadlessHost.Create();
        var water = new GameObject("Water");
        water.transform.position = new Vector3(0, 0, 3);
        water.AddComponent(new BoxCollider { isTrigger = true });
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(0, 0, 6);
        wall.AddComponent(new SphereCollider());

        Assert.True(Physics.Linecast(Vector3.Zero, new Vector3(0, 0, 10), out var hit, Physics.AllLayers, triggers));
        Assert.Equal(first, hit.gameObject.name);
        // The distances are to the near surfaces: the unit box centred at 3 begins at 2.5, and the
        // sphere of radius 0.5 centred at 6 begins at 5.5. UseGlobal behaves like Collide here.
        Assert.Equal(first == "Wall" ? 5.5f : 2.5f, hit.distance, 3);
    }

    [Fact]
    public void Layer_masks_leave_out_other_layers()
    {
        HeadlessHost.Create();
        LayerMask.SetLayerName(8, "Ground");
        var near = new GameObject("Near") { layer = 0 };
        near.transform.position = new Vector3(0, 0, 2);
        near.AddComponent<BoxCollider>();
        var far = new GameObject("Far") { layer = 8 };
        far.transform.position = new Vector3(0, 0, 5);
        far.AddComponent<BoxCollider>();

        // Near stands in front of Far on the same line, so only the mask can make the ray report
        // Far.
        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, Vectors.forward), out var hit, 100f, LayerMask.GetMask("Ground")));
        Assert.Equal("Far", hit.gameObject.name);
        Assert.Single(Physics.OverlapSphere(new Vector3(0, 0, 5), 1f, 1 << 8));
        // Mask 1 selects layer 0 alone. The box around z = 5 holds only Far, on layer 8, so
        // nothing is found.
        Assert.Empty(Physics.OverlapBox(new Vector3(0, 0, 5), Vector3.One, Quaternion.Identity, 1));
    }

    [Fact]
    public void A_character_walking_into_a_turned_wall_slides_along_its_face_and_stays_on_the_floor()
    {
        var host = HeadlessHost.Create();
        Ground((_, _) => 0f);
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(0, 1, 5);
        wall.transform.rotation = Rotations.Euler(0, 30, 0);
        wall.AddComponent(new BoxCollider { size = new Vector3(40, 2, 1) });
        var player = Character("Player", Vector3.Zero);
        player.AddComponent<Walker>().velocity = new Vector3(0, 0, 6);
        // The wall's forward is about (0.5, 0, 0.87), so of the walking speed of 6 about 2.6 a
        // second is left along -x. Contact comes after roughly 0.64 s, which puts x near -6 at the
        // end, well past the -3 asked for below and still on the terrain.
        host.RunSeconds(3f);

        var p = player.transform.position;
        // Half the wall's thickness plus the capsule's radius in front of the wall's middle plane, give or take the
        // last frame's step (0.1), which the next fixed step pushes back out.
        Assert.InRange(Vector3.Dot(p - wall.transform.position with { Y = 0 }, wall.transform.forward), -1.01f, -0.9f);
        Assert.True(p.X < -3f, $"no slide: {p}");
        Assert.Equal(0f, p.Y, 2);
    }

    [Fact]
    public void Gravity_forces_and_kinematic_bodies()
    {
        var host = HeadlessHost.Create(0.02f);
        var falling = new GameObject("Falling").AddComponent<Rigidbody>();
        var floating = new GameObject("Floating").AddComponent(new Rigidbody { useGravity = false }) as Rigidbody;
        var pushed = new GameObject("Pushed").AddComponent(new Rigidbody { useGravity = false, mass = 2f }) as Rigidbody;
        var held = new GameObject("Held").AddComponent(new Rigidbody { isKinematic = true, velocity = Vector3.One }) as Rigidbody;
        pushed!.AddForce(new Vector3(0, -1, 0));
        // Fifty steps of 0.02 s make one second, so the falling body reaches -9.81. The force acts
        // for a single fixed step: -1 / 2 * 0.02 = -0.01, and it would be fifty times that if it
        // were kept. The kinematic body stays put although it has a velocity.
        host.Step(50);

        Assert.Equal(-9.81f, falling.velocity.Y, 3);
        Assert.Equal(Vector3.Zero, floating!.transform.position);
        Assert.Equal(-0.01f, pushed.velocity.Y, 5);
        Assert.Equal(Vector3.Zero, held!.transform.position);
    }
}
