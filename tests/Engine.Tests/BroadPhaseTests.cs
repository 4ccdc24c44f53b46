/*
 * Checks that the grid which narrows down physics queries never changes their answers. The tests
 * place, move, resize, reparent, switch off or destroy colliders, then cast rays, ask for overlaps
 * or step a headless host for trigger events. Many cast once before the change, so that the grid
 * has already stored the old place, and again after it. Order counts as well as presence: ties and
 * lists follow the order in which colliders became active. The last test compares the grid with a
 * plain loop over all colliders.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Tests;

using Physics = Engine.Physics.Physics;

/// <summary>Casts and triggers give the exact answers wherever colliders sit in the grid, and whatever moved them.</summary>
[Collection("Engine")]
public class BroadPhaseTests
{
    /// <summary>
    /// Sets the position in world space, even under a parent, before the collider is added.
    /// </summary>
    static GameObject Box(string name, Vector3 at, Vector3 size, Transform? parent = null, bool trigger = false)
    {
        var go = new GameObject(name, parent);
        go.transform.position = at;
        go.AddComponent(new BoxCollider { size = size, isTrigger = trigger });
        return go;
    }

    /// <summary>
    /// Casts straight down from height 5 and returns the name of the first collider hit, or null.
    /// The default length ends at -5; a length of 3 ends at height 2.
    /// </summary>
    static string? Down(float x, float z, float length = 10f) =>
        Physics.Raycast(new Vector3(x, 5, z), -Vector3.UnitY, out var hit, length) ? hit.collider!.name : null;

    [Fact]
    public void A_collider_carried_far_by_its_parent_is_hit_where_it_is_now_and_not_where_it_was()
    {
        HeadlessHost.Create();
        var carrier = new GameObject("Carrier");
        Box("Crate", Vector3.Zero, Vector3.One, carrier.transform);
        Assert.Equal("Crate", Down(0, 0));

        // Only the parent moves; the crate's own local values stay as they were.
        carrier.transform.position = new Vector3(100, 0, -60);
        Assert.Null(Down(0, 0));
        Assert.Equal("Crate", Down(100, -60));

        // The crate sits at its parent's origin, so the scale stretches it in place to x from 85
        // to 115, and 112 is now inside.
        carrier.transform.localScale = new Vector3(30, 1, 1);
        Assert.Equal("Crate", Down(112, -60));
    }

    [Fact]
    public void A_box_that_grows_or_a_capsule_that_widens_reaches_rays_in_cells_it_did_not_cover()
    {
        HeadlessHost.Create();
        var box = Box("Box", Vector3.Zero, Vector3.One).GetComponent<BoxCollider>()!;
        var pole = new GameObject("Pole");
        pole.transform.position = new Vector3(40, 0, 0);
        var capsule = (CapsuleCollider)pole.AddComponent(new CapsuleCollider { radius = 0.5f, height = 4f });
        Assert.Null(Down(20, 0));
        Assert.Null(Down(49, 0));

        // The box now reaches x = 22 and the capsule x = 49.5, each past a ray that missed before.
        // The height of 20 leaves room for two caps of radius 9.5.
        box.size = new Vector3(44, 1, 1);
        capsule.radius = 9.5f;
        capsule.height = 20f;
        Assert.Equal("Box", Down(20, 0));
        Assert.Equal("Pole", Down(49, 0));
    }

    [Fact]
    public void Long_and_unbounded_rays_and_walls_over_many_cells_are_hit_as_before()
    {
        HeadlessHost.Create();
        Box("Wall", new Vector3(0, 0, 300), new Vector3(600, 4, 1));
        Assert.True(Physics.Raycast(new Vector3(250, 0, 0), Vector3.UnitZ, out var far, 1000f));
        // The wall is 1 thick around z = 300, so its near face is at 299.5; the ray of 299 below
        // ends just before it.
        Assert.Equal(299.5f, far.distance, 3);
        // With no length given the ray has no end, so the search cannot rely on a finite list of
        // cells.
        Assert.True(Physics.Raycast(new Vector3(-250, 0, 0), Vector3.UnitZ, out var endless));
        Assert.Equal("Wall", endless.collider!.name);
        Assert.False(Physics.Raycast(new Vector3(-250, 0, 0), Vector3.UnitZ, 299f));
    }

    [Fact]
    public void Of_two_equal_hits_the_first_active_wins_and_one_switched_off_and_on_again_goes_last()
    {
        HeadlessHost.Create();
        var first = Box("First", new Vector3(3, 0, 3), Vector3.One);
        Box("Second", new Vector3(3, 0, 3), Vector3.One);
        Assert.Equal("First", Down(3, 3));
        first.SetActive(false);
        Assert.Equal("Second", Down(3, 3));
        // Switching on again puts the collider at the end of the active list, so it now loses the
        // tie.
        first.SetActive(true);
        Assert.Equal("Second", Down(3, 3));
        Assert.Equal(["Second", "First"], Physics.OverlapSphere(new Vector3(3, 0, 3), 0.2f).Select(c => c.name));
    }

    [Fact]
    public void Triggers_meet_across_a_cell_border_and_part_when_one_is_carried_off()
    {
        var host = HeadlessHost.Create();
        var border = BroadPhase.CellSize;
        // The two boxes are centred 0.3 on either side of a cell border and overlap by 0.4 across
        // it. Water and swimmer must be paired although their centres lie in different cells.
        var water = Box("Water", new Vector3(border - 0.3f, 0, 0), Vector3.One, trigger: true);
        var log = water.AddComponent<TriggerLog>();
        var swimmer = Box("Swimmer", new Vector3(border + 0.3f, 0, 0), Vector3.One);
        swimmer.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
        host.Step(3);
        // Far from the water, so the pair has to end; coming back must count as a new Enter.
        swimmer.transform.position = new Vector3(-90, 0, 70);
        host.Step(3);
        swimmer.transform.position = new Vector3(border + 0.3f, 0, 0);
        host.Step(3);
        Assert.Equal(["Enter Swimmer", "Stay Swimmer", "Exit Swimmer", "Enter Swimmer", "Stay Swimmer"], log.Folded());
    }

    [Fact]
    public void Trigger_pairs_report_in_the_order_of_the_active_list_wherever_the_grid_holds_them()
    {
        var host = HeadlessHost.Create();
        var zone = Box("Zone", Vector3.Zero, new Vector3(40, 2, 40), trigger: true);
        var log = zone.AddComponent<TriggerLog>();
        zone.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
        var names = new[] { "A", "B", "C", "D" };
        // The places are not sorted by x or by z, so walking the grid in either direction would
        // not give A, B, C, D by chance.
        var places = new[] { new Vector3(15, 0, 15), new Vector3(-15, 0, -15), new Vector3(15, 0, -15), new Vector3(-1, 0, 1) };
        for (var i = 0; i < names.Length; i++) Box(names[i], places[i], Vector3.One);
        host.Step(3);
        // Only the first four entries are compared, since later steps add more.
        Assert.Equal(["Enter A", "Enter B", "Enter C", "Enter D"], log.seen.Take(4));
    }

    [Fact]
    public void Colliders_made_at_the_origin_and_placed_before_any_query_are_found_only_at_their_places()
    {
        HeadlessHost.Create();
        var crates = Enumerable.Range(0, 20).Select(i => Box("Crate" + i, Vector3.Zero, Vector3.One)).ToArray();
        // The crates are moved before the first query, so none may be left behind at the origin
        // where it was made.
        for (var i = 0; i < crates.Length; i++) crates[i].transform.position = new Vector3(10 * i + 10, 0, 0);
        var gone = Box("Gone", Vector3.Zero, Vector3.One);
        gone.SetActive(false);
        var back = Box("Back", new Vector3(0, 0, 30), Vector3.One);
        back.SetActive(false);
        // Switched off and on with no query in between, it must be found once more at its place.
        back.SetActive(true);

        Assert.Null(Down(0, 0));
        Assert.Equal(crates.Select(c => c.name), crates.Select((_, i) => Down(10 * i + 10, 0)));
        Assert.Equal("Back", Down(0, 30));
    }

    /// <summary>
    /// Each row names a change and a point that the crate covers only afterwards. The crate starts
    /// at (3, 0, 3), one unit from its carrier on both axes, and covers 2.5 to 3.5.
    /// </summary>
    [Theory]
    [InlineData("parent moved", 2.2f, 2.2f)]
    [InlineData("parent turned", 1f, 1f)]
    [InlineData("parent scaled", 2.5f, 2.5f)]
    [InlineData("centre set", 2f, 2f)]
    [InlineData("parent changed", 2f, 2f)]
    [InlineData("moved while switched off", 2.2f, 2.2f)]
    public void A_collider_that_changed_inside_the_cells_it_covered_is_hit_where_it_is_now(string change, float x, float z)
    {
        HeadlessHost.Create();
        var carrier = new GameObject("Carrier");
        carrier.transform.position = new Vector3(2, 0, 2);
        var crate = Box("Crate", new Vector3(3, 0, 3), Vector3.One, carrier.transform);
        // This cast makes the grid take in the crate at its old place; without it the change would
        // come before any stored state.
        Assert.Equal("Crate", Down(3.3f, 3.3f));

        switch (change)
        {
            // The centre goes to 2.5, covering 2 to 3: 2.2 is hit and 3.3 is free.
            case "parent moved": carrier.transform.position = new Vector3(1.5f, 0, 1.5f); break;
            // Half a turn swings the crate to the other side of the carrier, to (1, 0, 1).
            case "parent turned": carrier.transform.rotation = Rotations.Euler(0, 180, 0); break;
            // Both offset and size are halved: centre 2.5, covering 2.25 to 2.75.
            case "parent scaled": carrier.transform.localScale = new Vector3(0.5f, 1, 0.5f); break;
            // Moves the box but not its object: the centre becomes 2.2, covering 1.7 to 2.7.
            case "centre set": crate.GetComponent<BoxCollider>()!.center = new Vector3(-0.8f, 0, -0.8f); break;
            case "parent changed":
                var other = new GameObject("Other");
                other.transform.position = new Vector3(1, 0, 1);
                // The false keeps the local offset of one unit, so under the new parent the crate
                // lands at 2.
                crate.transform.SetParent(other.transform, false);
                break;
            default:
                crate.SetActive(false);
                // The carrier moves while the crate is inactive, so the new place must be picked
                // up when it is switched on.
                carrier.transform.position = new Vector3(1.5f, 0, 1.5f);
                crate.SetActive(true);
                break;
        }
        Assert.Equal("Crate", Down(x, z));
        Assert.Null(Down(3.3f, 3.3f));
    }

    // A sphere's radius and a terrain's heights change without the grid hearing: they are still met where they are now.
    [Fact]
    public void A_sphere_grown_by_its_field_and_ground_raised_by_new_heights_are_hit_where_they_are_now()
    {
        HeadlessHost.Create();
        var ball = new GameObject("Ball");
        var sphere = ball.AddComponent<SphereCollider>();
        Assert.Null(Down(1.2f, 0f));
        sphere.radius = 2f;
        Assert.Equal("Ball", Down(1.2f, 0f));

        var data = new TerrainData(9, new Vector2(8, 8));
        var ground = Terrain.CreateTerrainGameObject(data);
        ground.transform.position = new Vector3(20, 0, 0);
        // The short ray ends at height 2, above the flat ground; only heights raised to 3 can meet
        // it.
        Assert.Null(Down(24f, 4f, length: 3f));
        data.SetHeights((_, _) => 3f);
        Assert.Equal(ground.name, Down(24f, 4f, length: 3f));
    }

    // Many colliders share each cell and leave it in any order: every answer stays that of a test of every collider.
    [Fact]
    public void Crowded_cells_answer_as_every_collider_tested_after_moves_within_and_across_cells_growth_and_removals()
    {
        var host = HeadlessHost.Create();
        // The fixed seed repeats the same sequence each run. An added or removed call to random
        // shifts every later choice.
        var random = new Random(26);
        // Boxes up to 6.5 wide crowd a square of 24 by 24, so many of them overlap.
        Vector3 Anywhere() => new(random.NextSingle() * 24f - 12f, 0f, random.NextSingle() * 24f - 12f);
        Vector3 Size() => new(0.5f + random.NextSingle() * 6f, 1f, 0.5f + random.NextSingle() * 6f);
        var boxes = Enumerable.Range(0, 60).Select(i => Box("Box" + i, Anywhere(), Size())).ToList();
        for (var round = 0; round < 40; round++)
        {
            // Loops over a copy, because a replacement changes the list. Inactive boxes are moved
            // and resized too, and must be right when they return.
            foreach (var box in boxes.ToArray())
                switch (random.Next(8))
                {
                    case 0 or 1 or 2: box.transform.position += new Vector3(random.NextSingle() - 0.5f, 0, random.NextSingle() - 0.5f); break;
                    case 3: box.transform.position = Anywhere(); break;
                    // One resize in four makes a long box that spans the whole square.
                    case 4: box.GetComponent<BoxCollider>()!.size = random.Next(4) == 0 ? new Vector3(30, 1, 2) : Size(); break;
                    case 5: box.SetActive(!box.activeSelf); break;
                    // A box is replaced only on one in four of these draws; the other draws, like
                    // a 7, leave it alone.
                    case 6 when random.Next(4) == 0:
                        Engine.Object.Destroy(box);
                        boxes.Remove(box);
                        boxes.Add(Box("New" + round, Anywhere(), Size()));
                        break;
                }
            host.Step();
            for (var probe = 0; probe < 30; probe++)
            {
                var at = Anywhere() + new Vector3(0, random.NextSingle() - 0.5f, 0);
                // A tiny box stands in for a point, with the same centre and extents as the query
                // below.
                var point = Shape.Box(at, Quaternion.Identity, new Vector3(0.01f));
                var every = Collider.all.Where(c => c.isLive && Geometry.Overlap(point, c.shape)).Select(c => c.name);
                // Compares the names in order, so a right set in the wrong order fails too.
                Assert.Equal(every, Physics.OverlapBox(at, new Vector3(0.01f), Quaternion.Identity).Select(c => c.name));
            }
        }
    }
}
