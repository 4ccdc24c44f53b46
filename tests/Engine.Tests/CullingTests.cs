using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests;

/// <summary>The frustum test leaves out only what the camera cannot see, and the distance levels keep the shape.</summary>
[Collection("Engine")]
public class CullingTests
{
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
            var size = new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()) * (random.Next(2) == 0 ? 1f : 12f);
            var box = new Bounds(centre, size);
            var points = Enumerable.Range(0, 27).Select(k => box.min + size * new Vector3(k % 3, k / 3 % 3, k / 9) / 2f);
            var visible = points.Any(p => OnScreen(cam, p));
            var boxIn = view.Intersects(box);
            var ballIn = view.Intersects(centre, size.Length() / 2f);
            if (visible)
            {
                Assert.True(boxIn && ballIn && cam.CanSee(box), $"box {box} is on the screen but culled");
                seen++;
            }
            if (!boxIn) culled++;
        }
        Assert.True(seen > 100 && culled > 1000, $"{seen} seen, {culled} culled");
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
        var levels = new[] { 0f, Mesh.LodDistance + 1f, Mesh.LodDistance * 2f + 1f, 500f }.Select(near.At).ToList();
        Assert.Same(near, levels[0]);
        Assert.True(levels[1].triangles.Length < near.triangles.Length && levels[2].triangles.Length < levels[1].triangles.Length);
        Assert.Same(levels[2], levels[3]);
        Assert.All(levels, m => Assert.True(near.bounds.Contains(m.bounds.min) && near.bounds.Contains(m.bounds.max), $"{m.bounds} leaves {near.bounds}"));
        Assert.Same(Mesh.Primitive(PrimitiveType.Cube), Mesh.Primitive(PrimitiveType.Cube).At(500f));
    }
}
