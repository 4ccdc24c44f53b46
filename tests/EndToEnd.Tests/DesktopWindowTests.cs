/*
 * Renders small scenes in a real window and checks the pixels. Each test gives WindowRun.Frames a
 * number of frames and a set-up action that registers a scene, and gets the resulting Screenshot
 * back. Where a test needs to know where an object was drawn, it projects the world position
 * through Camera.main after the run and looks at the pixels there.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace EndToEnd.Tests;

/// <summary>
/// xUnit does not run tests of one collection in parallel, so these tests do not share the screen
/// with the other window tests in it.
/// </summary>
[Collection("Window")]
public class DesktopWindowTests
{
    /// <summary>
    /// Sky and capsule colours lie far apart, so that a tolerant colour match cannot take one for
    /// the other.
    /// </summary>
    static readonly Color Sky = new(0.3f, 0.5f, 0.9f);
    static readonly Color CapsuleColour = new(0.9f, 0.15f, 0.1f);

    /// <summary>
    /// Registers the scene; its objects are created when the scene is loaded, not here. The camera
    /// looks straight at the capsule's centre, one unit above the ground.
    /// </summary>
    static void CapsuleOnPlane()
    {
        SceneManager.Register("Capsule Check", 0, _ =>
        {
            RenderSettings.skyColor = Sky;
            var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            cam.transform.position = new Vector3(0, 3, -6);
            cam.transform.LookAt(new Vector3(0, 1, 0));
            var plane = GameObject.CreatePrimitive(PrimitiveType.Plane);
            plane.GetComponent<MeshRenderer>()!.material = new Material("ground", new Color(0.2f, 0.6f, 0.2f));
            var capsule = GameObject.CreatePrimitive(PrimitiveType.Capsule);
            capsule.transform.position = new Vector3(0, 1, 0);
            // Unlit keeps the drawn colour equal to the material's, so the pixel can be compared
            // with CapsuleColour directly.
            capsule.GetComponent<MeshRenderer>()!.material = new Material("capsule", CapsuleColour, ShaderKind.Unlit);
        });
    }

    [Fact]
    public void The_window_draws_a_capsule_on_a_plane_under_the_sky()
    {
        var shot = WindowRun.Frames(5, CapsuleOnPlane);
        shot.Keep("capsule-on-plane.png");

        var capsule = Camera.main!.WorldToScreenPoint(new Vector3(0, 1, 0));
        Assert.True(shot.Near((int)capsule.X, (int)capsule.Y, CapsuleColour), $"capsule pixel is {shot.At((int)capsule.X, (int)capsule.Y)}");
        // Rows count from the bottom, so this is the top left corner, where only sky is in view.
        Assert.True(shot.Near(5, shot.height - 5, Sky), $"corner pixel is {shot.At(5, shot.height - 5)}");
        // Left of the capsule, the lit ground: neither sky nor capsule.
        var ground = Camera.main.WorldToScreenPoint(new Vector3(-2, 0, 0));
        Assert.False(shot.Near((int)ground.X, (int)ground.Y, Sky) || shot.Near((int)ground.X, (int)ground.Y, CapsuleColour));
        // Sky, ground and capsule make at least three colours.
        Assert.True(shot.DistinctColours() >= 3, "the frame is flat");
    }

    [Fact]
    public void A_capsule_a_few_pixels_across_is_still_drawn()
    {
        // Under four pixels across its ball: drawn as its box.
        var far = new Vector3(0, 0, 800);
        var shot = WindowRun.Frames(4, () => SceneManager.Register("Far Check", 0, _ =>
        {
            RenderSettings.skyColor = Sky;
            new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            var capsule = GameObject.CreatePrimitive(PrimitiveType.Capsule);
            capsule.transform.position = far;
            capsule.transform.localScale = new Vector3(2f, 2f, 2f);
            capsule.GetComponent<MeshRenderer>()!.material = new Material("capsule", CapsuleColour, ShaderKind.Unlit);
        }));

        var at = Camera.main!.WorldToScreenPoint(far);
        // Collects the 7 by 7 square around the projected point, offsets -3 to 3 each way, and
        // counts the pixels near the capsule's colour.
        var seen = Enumerable.Range(-3, 7).SelectMany(dx => Enumerable.Range(-3, 7), (dx, dy) => (x: (int)at.X + dx, y: (int)at.Y + dy))
            .Count(p => shot.Near(p.x, p.y, CapsuleColour, 60));
        // At least one pixel shows that the capsule was not dropped; at most 16 of the 49 shows
        // that it stayed a speck.
        Assert.InRange(seen, 1, 16);
    }

    [Theory]
    // Near, its pieces in their colours; far, a speck in its clothes' colour where its box stands.
    [InlineData(6f, true)]
    [InlineData(320f, false)]
    public void A_body_is_drawn_in_its_pieces_near_and_as_its_box_far(float distance, bool skinShows)
    {
        var skin = new Color(0.95f, 0.8f, 0.1f);
        // Lowered by 0.9 so that the body's middle is level with the camera; the same 0.9 is added
        // back when the centre is projected.
        var at = new Vector3(0, -0.9f, distance);
        var shot = WindowRun.Frames(4, () => SceneManager.Register("Body Check", 0, _ =>
        {
            RenderSettings.skyColor = Sky;
            new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            var body = Engine.Animation.Humanoid.Build("Body");
            body.transform.position = at;
            // The renderer's type picks the colour: skinned meshes stand for the clothes, the
            // other pieces for the skin.
            foreach (var r in body.GetComponentsInChildren<Renderer>())
                r.material = new Material(r.material.name, r is SkinnedMeshRenderer ? CapsuleColour : skin, ShaderKind.Unlit);
        }));

        var centre = Camera.main!.WorldToScreenPoint(at + new Vector3(0, 0.9f, 0));
        // Near, the body fills much of the view, so 120 pixels each way are searched; far, 4 are
        // enough, a square of 9 by 9.
        var reach = skinShows ? 120 : 4;
        // Points outside the frame are dropped, since the near square can reach past its edges.
        var around = Enumerable.Range(-reach, 2 * reach + 1).SelectMany(dx => Enumerable.Range(-reach, 2 * reach + 1), (dx, dy) => (x: (int)centre.X + dx, y: (int)centre.Y + dy))
            .Where(p => p.x >= 0 && p.y >= 0 && p.x < shot.width && p.y < shot.height).ToList();
        Assert.Contains(around, p => shot.Near(p.x, p.y, CapsuleColour, 60));
        // Works both ways: skin has to be found near and must not be found far, where the box has
        // one colour.
        Assert.Equal(skinShows, around.Any(p => shot.Near(p.x, p.y, skin, 60)));
    }

    [Fact]
    public void A_raw_image_shows_what_a_camera_drew_into_a_render_texture()
    {
        var preview = new Color(1f, 0.9f, 0.1f);
        var shot = WindowRun.Frames(4, () => SceneManager.Register("Preview Check", 0, _ =>
        {
            RenderSettings.skyColor = Sky;
            new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            var texture = new RenderTexture(128, 128);
            var side = new GameObject("Preview Camera").AddComponent<Camera>();
            side.clearFlags = CameraClearFlags.SolidColor;
            side.backgroundColor = preview;
            // With a target texture the side camera draws into it and not into the window.
            side.targetTexture = texture;
            // The cube and its camera stand 100 units to the side, out of the main camera's view,
            // so the cube's colour can reach the window only through the raw image.
            side.transform.position = new Vector3(100, 0, -3);
            var cube = GameObject.CreatePrimitive(PrimitiveType.Cube);
            cube.transform.position = new Vector3(100, 0, 0);
            cube.GetComponent<MeshRenderer>()!.material = new Material("cube", CapsuleColour, ShaderKind.Unlit);
            var canvas = Engine.UI.UIBuilder.Canvas("ui");
            var node = Engine.UI.UIBuilder.Node(canvas.transform, "preview", new Vector2(200, 200));
            node.gameObject.AddComponent<Engine.UI.RawImage>().texture = texture;
        }));
        shot.Keep("raw-image-preview.png");

        var centre = (x: shot.width / 2, y: shot.height / 2);
        Assert.True(shot.Near(centre.x, centre.y, CapsuleColour), $"preview centre is {shot.At(centre.x, centre.y)}");
        // The preview is 200 wide, so it reaches 100 from the centre: 90 is still inside, on the
        // side camera's background, and the 120 checked next is outside.
        Assert.True(shot.Near(centre.x - 90, centre.y + 90, preview), $"preview corner is {shot.At(centre.x - 90, centre.y + 90)}");
        Assert.True(shot.Near(centre.x - 120, centre.y, Sky), "outside the preview the main view shows");
    }
}
