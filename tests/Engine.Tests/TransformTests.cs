/*
 * Covers transforms from three sides: the parent and child tree, rotations given as Euler angles,
 * and the camera's mapping between world and screen. The tree tests check world placement when a
 * parent changes, sibling order and lookup by name. The rotation and camera tests go one way and
 * back, and expect to arrive where they began. Vectors are compared through Near, which tolerates
 * float rounding.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests;

[Collection("Engine")]
public class TransformTests
{
    /// <summary>
    /// Compares by distance, since exact float equality would fail on rounding after rotations and
    /// matrix products. Points must lie less than 0.0001 apart.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{expected} != {actual}");

    [Fact]
    public void SetParent_keeps_or_drops_the_world_placement()
    {
        HeadlessHost.Create();
        var parent = new GameObject("p");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.eulerAngles = new Vector3(0, 90, 0);
        parent.transform.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("c");
        child.transform.position = new Vector3(1, 2, 3);

        child.transform.SetParent(parent.transform, worldPositionStays: true);
        Near(new Vector3(1, 2, 3), child.transform.position);

        // Without a parent, local and world position are the same, so the next line puts the child
        // at world (0, 0, 1). Attaching with worldPositionStays false then keeps those local
        // numbers and lets the world position change.
        child.transform.SetParent(null);
        child.transform.localPosition = new Vector3(0, 0, 1);
        child.transform.SetParent(parent.transform, worldPositionStays: false);
        // Local (0,0,1) under a parent turned 90° about Y and scaled 2 lands at +2 on X from it.
        Near(new Vector3(12, 0, 0), child.transform.position);
        // The direction must have length 1 although the parent is scaled by 2, so scale may not
        // leak into forward.
        Near(new Vector3(1, 0, 0), parent.transform.forward);
    }

    [Fact]
    public void Children_keep_their_order_and_are_found_by_name_even_when_inactive()
    {
        HeadlessHost.Create();
        var root = new GameObject("root");
        var a = new GameObject("a", root.transform);
        var b = new GameObject("b", root.transform);
        var deep = new GameObject("deep", b.transform);
        b.SetActive(false);

        Assert.Same(a.transform, root.transform.GetChild(0));
        b.transform.SetSiblingIndex(0);
        Assert.Same(b.transform, root.transform.GetChild(0));
        // Find follows a path of names split by slashes, while FindDeep needs only the name at
        // whatever depth. Both reach under the inactive b, which GameObject.Find does not.
        Assert.Same(deep.transform, root.transform.Find("b/deep"));
        Assert.Same(deep.transform, root.transform.FindDeep("deep"));
        Assert.False(deep.activeInHierarchy);
        Assert.Null(GameObject.Find("deep"));
        Assert.Null(root.GetComponentInChildren<Recorder>());
    }

    // Past the first few children the list grows; a move and a destroy keep the others in order.
    [Theory]
    [InlineData(0, 4, "bcdeafg")]
    [InlineData(6, 0, "gabcdef")]
    [InlineData(3, 99, "abcefgd")]
    [InlineData(5, 1, "afbcdeg")]
    public void Children_keep_their_order_through_moves_and_destroys(int from, int to, string order)
    {
        var host = HeadlessHost.Create();
        var root = new GameObject("root");
        foreach (var name in "abcdefg") new GameObject(name.ToString(), root.transform);
        // The target index counts after the child has been taken out. Moving f from 5 to 1 leaves
        // abcdeg and inserts at 1, giving afbcdeg. An index past the end, such as 99, puts the
        // child last.
        root.transform.GetChild(from).SetSiblingIndex(to);
        Assert.Equal(order, Names());
        // The child's own index must agree with its place in the list after the move: in bcdeafg,
        // c reports 1.
        Assert.Equal(order.IndexOf('c'), root.transform.Find("c")!.GetSiblingIndex());

        Engine.Object.Destroy(root.transform.Find("c")!.gameObject);
        // Destroy is followed by a frame before the children are read again, so that the removal
        // has taken effect.
        host.Step();
        Assert.Equal(order.Replace("c", ""), Names());

        string Names() => string.Concat(root.transform.Children.Select(t => t.gameObject.name));
    }

    [Fact]
    public void A_child_given_to_one_leaf_is_under_that_leaf_alone()
    {
        HeadlessHost.Create();
        var a = new GameObject("a");
        var b = new GameObject("b");
        var made = new GameObject("made", a.transform);
        var moved = new GameObject("moved");
        // One child arrives through the constructor and the other through SetParent, each as the
        // first child of its parent. Were childless transforms to share one list, either child
        // would show up under the wrong parent.
        moved.transform.SetParent(b.transform);

        Assert.Equal((1, 1), (a.transform.childCount, b.transform.childCount));
        Assert.Same(made.transform, a.transform.GetChild(0));
        Assert.Same(moved.transform, b.transform.GetChild(0));
        Assert.Equal(0, made.transform.childCount + moved.transform.childCount);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 0)]
    [InlineData(10, 359, 20)]
    [InlineData(300, 180, 90)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var back = Rotations.ToEuler(Rotations.Euler(x, y, z));
        var again = Rotations.Euler(back);
        // Compares the rotations and not the angles, because different triples can name the same
        // turn: 300 degrees about X equals -60.
        Assert.True(Rotations.Angle(Rotations.Euler(x, y, z), again) < 0.01f);
    }

    [Fact]
    public void World_to_screen_and_screen_point_to_ray_agree()
    {
        var host = HeadlessHost.Create();
        var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 5, -10);
        cam.transform.LookAt(Vector3.Zero);
        Assert.Same(cam, Camera.main);

        var world = new Vector3(2, 1, 3);
        var screen = cam.WorldToScreenPoint(world);
        var ray = cam.ScreenPointToRay(screen);
        // Projects the point onto the ray to get its distance along it. GetPoint(t) is then the
        // ray's closest point to world, and matches it only if the ray really passes through.
        var t = Vector3.Dot(world - ray.origin, ray.direction);
        Near(world, ray.GetPoint(t));
        // Going back from the screen needs the depth as well as the pixel, so the point from
        // WorldToScreenPoint is passed on whole.
        Near(world, cam.ScreenToWorldPoint(screen));

        // The camera looks straight at the origin, which therefore has to land in the middle of
        // the screen.
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(Screen.width / 2f, centre.X, 2);
        Assert.Equal(Screen.height / 2f, centre.Y, 2);
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 0)).X > centre.X, "+X is to the right");
        Assert.True(cam.CanSee(new Bounds(Vector3.Zero, Vector3.One)));
        // The camera stands at z = -10 and looks towards +Z, so a box at z = -20 is behind it.
        Assert.False(cam.CanSee(new Bounds(new Vector3(0, 5, -20), Vector3.One)));
    }
}
