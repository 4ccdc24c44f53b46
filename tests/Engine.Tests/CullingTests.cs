/*
 * Tests what the camera leaves out of a frame, using random boxes and bodies checked against a
 * slower reference. For boxes the reference is OnScreen, which projects single points; for body
 * parts it is the camera's own test on the part's box. Turned supplies the shared camera, Posed
 * the random bodies and Corners the points their meshes can reach. The random generators have
 * fixed seeds, and closing counts make sure that both outcomes really came up. One further test
 * covers the coarser meshes used at a distance.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests;

/// <summary>The frustum test leaves out only what the camera cannot see, and the distance levels keep the shape.</summary>
[Collection("Engine")]
public class CullingTests
{
    /// <summary>
    /// Stands away from the origin and is turned off the world axes. The far plane of 60 is relied
    /// on by the tests that place things beyond it.
    /// </summary>
    static Camera Turned()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = new Vector3(2, 5, -8);
        cam.transform.rotation = Rotations.Euler(25, -30, 0);
        cam.farClipPlane = 60f;
        return cam;
    }

    /// <summary>Whether a point is on the screen, between the near and far planes.</summary>
    static bool OnScreen(Camera cam, Vector3 p)
    {
        // X and Y are fractions of the view from 0 to 1, while Z is a depth and so is compared
        // with the clip planes. Points exactly on a border count as on the screen.
        var v = cam.WorldToViewportPoint(p);
        return v.Z >= cam.nearClipPlane && v.Z <= cam.farClipPlane && v.X is >= 0f and <= 1f && v.Y is >= 0f and <= 1f;
    }

    [Fact]
    public void No_box_or_ball_with_a_point_on_the_screen_is_culled_and_boxes_wholly_elsewhere_are()
    {
        HeadlessHost.Create();
        var cam = Turned();
        var view = new Frustum(cam);
        var random = new Random(7);
        var (seen, culled) = (0, 0);
        for (var n = 0; n < 4000; n++)
        {
            var centre = new Vector3(random.NextSingle() * 160 - 80, random.NextSingle() * 40 - 20, random.NextSingle() * 160 - 80);
            // About half of the boxes measure up to 1 unit a side, the rest up to 12.
            var size = new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()) * (random.Next(2) == 0 ? 1f : 12f);
            var box = new Bounds(centre, size);
            // A 3 by 3 by 3 grid over the box, with k read as three base-3 digits: k = 14 gives
            // (2, 1, 1), halved to (1, 0.5, 0.5) of the size, the middle of the face at greatest
            // X.
            var points = Enumerable.Range(0, 27).Select(k => box.min + size * new Vector3(k % 3, k / 3 % 3, k / 9) / 2f);
            var visible = points.Any(p => OnScreen(cam, p));
            var boxIn = view.Intersects(box);
            // Half the diagonal is the radius of the ball through the box's corners, so whatever
            // is visible of the box lies in the ball too.
            var ballIn = view.Intersects(centre, size.Length() / 2f);
            // Only this direction is asserted: a box can show a sliver between the grid points, so
            // finding no visible point does not prove that it should be culled.
            if (visible)
            {
                Assert.True(boxIn && ballIn && cam.CanSee(box), $"box {box} is on the screen but culled");
                seen++;
            }
            if (!boxIn) culled++;
        }
        // A test that kept everything would pass the loop, so a minimum of culled boxes is
        // required as well.
        Assert.True(seen > 100 && culled > 1000, $"{seen} seen, {culled} culled");
    }

    [Fact]
    public void A_box_is_held_by_the_view_exactly_when_its_corners_are_on_the_screen()
    {
        HeadlessHost.Create();
        var cam = Turned();
        var view = new Frustum(cam);
        var random = new Random(3);
        var held = 0;
        for (var n = 0; n < 4000; n++)
        {
            // A quarter of them small and at the near plane.
            var (away, size) = random.Next(4) == 0 ? (1f, 0.5f) : (60f, 6f);
            // The boxes scatter around the camera, up to the chosen distance along X and Z and
            // half of it along Y.
            var centre = cam.transform.position + new Vector3(random.NextSingle() * 2 - 1, random.NextSingle() - 0.5f, random.NextSingle() * 2 - 1) * away;
            var box = new Bounds(centre, new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()) * size);
            // The bits of k choose the corner: k = 5 is 101 in binary and gives (1, 0, 1). The
            // view is convex, so a box lies inside it exactly when all eight corners do.
            var corners = Enumerable.Range(0, 8).Select(k => box.min + box.size * new Vector3(k & 1, k >> 1 & 1, k >> 2 & 1));
            var inside = corners.All(p => OnScreen(cam, p));
            Assert.True(inside == view.Contains(box), $"box {box}");
            if (inside) held++;
        }
        Assert.True(held > 100, $"{held} held");
    }

    [Fact]
    public void A_renderer_behind_the_camera_or_past_the_far_plane_is_not_seen_and_one_in_front_is()
    {
        HeadlessHost.Create();
        var cam = Turned();
        var ahead = GameObject.CreatePrimitive(PrimitiveType.Cube).GetComponent<Renderer>()!;
        ahead.transform.position = cam.transform.position + cam.transform.forward * 10f;
        var behind = GameObject.CreatePrimitive(PrimitiveType.Sphere).GetComponent<Renderer>()!;
        behind.transform.position = cam.transform.position - cam.transform.forward * 3f;
        var far = GameObject.CreatePrimitive(PrimitiveType.Capsule).GetComponent<Renderer>()!;
        // The far plane is at 60, so 70 leaves more room than the capsule's own size could bridge.
        far.transform.position = cam.transform.position + cam.transform.forward * 70f;
        Assert.Equal((true, false, false), (cam.CanSee(ahead), cam.CanSee(behind), cam.CanSee(far)));
    }

    [Theory]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Capsule)]
    [InlineData(PrimitiveType.Cylinder)]
    public void Far_levels_have_fewer_triangles_and_stay_inside_the_box_the_culling_tests(PrimitiveType type)
    {
        var near = Mesh.Primitive(type);
        // One distance at the mesh itself, one just past each of the first two multiples of
        // LodDistance, and one very far off, which must give the same mesh as the one before:
        // there is no further level.
        var levels = new[] { 0f, Mesh.LodDistance + 1f, Mesh.LodDistance * 2f + 1f, 500f }.Select(near.At).ToList();
        Assert.Same(near, levels[0]);
        Assert.True(levels[1].triangles.Length < near.triangles.Length && levels[2].triangles.Length < levels[1].triangles.Length);
        Assert.Same(levels[2], levels[3]);
        Assert.All(levels, m => Assert.True(near.bounds.Contains(m.bounds.min) && near.bounds.Contains(m.bounds.max), $"{m.bounds} leaves {near.bounds}"));
        // A cube has no coarser level, so even at 500 it gives back the one shared mesh.
        Assert.Same(Mesh.Primitive(PrimitiveType.Cube), Mesh.Primitive(PrimitiveType.Cube).At(500f));
    }

    /// <summary>
    /// A body scaled, turned and placed at random, the hips moved and turned; in every other body each joint turned
    /// too, in the rest the legs hang straight and the arms point straight up, as far out as they reach.
    /// </summary>
    static GameObject Posed(Random random)
    {
        var body = Humanoid.Build(mounts: false);
        var root = body.transform;
        root.position = new Vector3(random.NextSingle() * 40 - 20, random.NextSingle() * 4, random.NextSingle() * 40 - 20);
        root.rotation = Rotations.Euler(random.NextSingle() * 360, random.NextSingle() * 360, random.NextSingle() * 360);
        // Each axis gets its own factor between 0.75 and 2.25, so bodies are stretched unevenly.
        root.localScale = new Vector3(0.5f + random.NextSingle(), 0.5f + random.NextSingle(), 0.5f + random.NextSingle()) * 1.5f;
        var joints = body.GetComponent<HumanoidPose>()!.joints;
        var turned = random.Next(2) == 0;
        for (var i = 0; i < joints.Length; i++)
        {
            // The names and the body's joints are parallel arrays: index i means the same joint in
            // both.
            var name = HumanoidPose.Joints[i];
            if (turned || name == "Hips") joints[i]!.localRotation = Rotations.Euler(random.NextSingle() * 360, random.NextSingle() * 360, random.NextSingle() * 360);
            else if (name.StartsWith("arm1")) joints[i]!.localRotation = Rotations.Euler(180, 0, 0);
        }
        joints[0]!.localPosition = new Vector3(0, random.NextSingle(), 0);
        return body;
    }

    /// <summary>The corners of each mesh a renderer draws, in the world.</summary>
    static IEnumerable<Vector3> Corners(Renderer r)
    {
        // A skinned renderer draws several pieces, each with its own matrix; any other renderer
        // passed in must be a MeshRenderer, or the cast throws.
        var placed = r is SkinnedMeshRenderer skin
            ? skin.pieces.Select(p => (p.mesh, p.localToWorldMatrix))
            : [(((MeshRenderer)r).mesh, r.transform.localToWorldMatrix)];
        foreach (var (mesh, world) in placed)
            for (var i = 0; i < 8; i++)
            {
                // The bits of i pick the minimum or maximum on each axis: i = 5 takes the greatest
                // X, least Y and greatest Z.
                var b = mesh.bounds;
                yield return Vector3.Transform(new Vector3((i & 1) == 0 ? b.min.X : b.max.X, (i & 2) == 0 ? b.min.Y : b.max.Y, (i & 4) == 0 ? b.min.Z : b.max.Z), world);
            }
    }

    [Fact]
    public void A_bodys_reach_holds_every_piece_in_any_pose()
    {
        HeadlessHost.Create();
        var random = new Random(11);
        for (var n = 0; n < 200; n++)
        {
            var body = Posed(random);
            // Brings world points back into the body's own space, so the radius is checked without
            // the body's scale, turn and place.
            Matrix4x4.Invert(body.transform.localToWorldMatrix, out var toRoot);
            foreach (var r in body.GetComponentsInChildren<Renderer>())
            {
                var (joint, radius) = r.group!.reach!.Value;
                foreach (var corner in Corners(r))
                    Assert.InRange(Vector3.Distance(Vector3.Transform(corner, toRoot), joint.localPosition), 0f, radius);
                // The same promise in world space: the group's box must enclose the box of each
                // renderer in it, or a test on the group could drop a visible part.
                var reach = r.group.reachBox!.Value;
                var box = r.bounds;
                Assert.True(reach.Contains(box.min) && reach.Contains(box.max), $"{r.gameObject.name} {box} leaves {reach}");
            }
            // No frame is stepped in this loop, so a deferred destroy would let the bodies pile
            // up.
            Object.DestroyImmediate(body);
        }
    }

    [Fact]
    public void A_camera_sees_a_body_part_exactly_when_it_sees_the_parts_box()
    {
        HeadlessHost.Create();
        var cam = Turned();
        var random = new Random(5);
        var (seen, hidden) = (0, 0);
        for (var n = 0; n < 300; n++)
        {
            var body = Posed(random);
            // Some across the near plane, most across the sides or wholly in or out of the view.
            var away = random.Next(4) == 0 ? random.NextSingle() * 2f : random.NextSingle() * 50f;
            // The offset is built in the camera's space and then turned with it. Its forward part
            // runs from -0.2 to 1.3 times the distance, so most bodies stand ahead, and at 50
            // units some pass the far plane.
            body.transform.position = cam.transform.position + Vector3.Transform(new Vector3(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1, random.NextSingle() * 1.5f - 0.2f), cam.transform.rotation) * away;
            foreach (var r in body.GetComponentsInChildren<Renderer>())
            {
                // The box answer is the reference, and the renderer's must equal it both ways:
                // hiding too much fails, and so does showing too much.
                var expected = cam.CanSee(r.bounds);
                Assert.True(expected == cam.CanSee(r), $"{r.gameObject.name} at {r.bounds}");
                if (expected) seen++;
                else hidden++;
            }
            Object.DestroyImmediate(body);
        }
        Assert.True(seen > 200 && hidden > 200, $"{seen} seen, {hidden} hidden");
    }
}
